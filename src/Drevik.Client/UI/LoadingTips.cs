using System.Collections;
using Drevik.Engine;
using Drevik.Engine.Coroutines;

namespace Drevik.Client.UI;

/// <summary>Cycles through the tips in random order, one every <see cref="TipSeconds"/> of game time.</summary>
public sealed class LoadingTips(TextLocalizer tip, string[] ids) : Component
{
    public const float TipSeconds = 8;
    public const string ChangeClip = "Change";

    private readonly string[] m_ids = ids;

    public TextLocalizer Tip { get; } = tip;

    /// <summary>The tip text ids, in the order they are shown since the panel became active.</summary>
    public IReadOnlyList<string> Ids => m_ids;

    protected override void OnEnable() => StartCoroutine(CoCycle());

    private IEnumerator CoCycle()
    {
        if (m_ids.Length == 0)
            yield break;
        Shuffle(m_ids, Random.Shared);
        for (int index = 0; ; index++)
        {
            Tip.TextID = m_ids[index % m_ids.Length];
            if (GetComponent<UIAnimator>() is { } animator && animator.HasClip(ChangeClip))
                animator.Play(ChangeClip);
            yield return new WaitForSeconds(TipSeconds);
        }
    }

    /// <summary>Fisher-Yates: for n from the length down to 2, swap element n - 1 with one picked from 0 to n - 1.</summary>
    internal static void Shuffle<T>(T[] items, Random random)
    {
        for (int n = items.Length; n >= 2; n--)
        {
            int j = random.Next(n);
            (items[n - 1], items[j]) = (items[j], items[n - 1]);
        }
    }
}
