using Drevik.Client.Session;
using Drevik.Data.Rows;
using Drevik.Engine;

namespace Drevik.Client.Match;

/// <summary>Scene content wanted only in some game modes (flag bases in capture-the-flag, say).</summary>
public sealed class GameMode : Component
{
    /// <summary>The modes this object is wanted in.</summary>
    public MatchRuleRow.GameMode Mode { get; set; }

    /// <summary>Shows the object exactly when every mode of the current rules is one of its modes.</summary>
    public void Init()
    {
        MatchRuleRow.GameMode current = InstanceSystem.CurrentInstanceData?.Rules?.Mode ?? 0;
        GameObject.SetActive((current & Mode) == current);
    }
}
