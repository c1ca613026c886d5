/*
 * Ties a picker button to an environment: a click does nothing until Prepare has supplied the
 * selector, and then passes on the ID and address held at that moment.
 */
using Drevik.Engine.UI;

namespace Drevik.Client.Session;

/// <summary>One environment on the picker: its ID as the label; pressing it selects the environment.</summary>
public sealed class EnvButton
{
    private EnvSelector? m_selector;
    private string m_envID = "";
    private string m_envURL = "";

    public EnvButton(Button button)
    {
        Button = button;
        Button.OnClick += OnClick;
    }

    public Button Button { get; }

    public string EnvID => m_envID;

    public string URL => m_envURL;

    public void Prepare(EnvSelector selector, string envID, string envURL)
    {
        m_selector = selector;
        m_envID = envID;
        m_envURL = envURL;
        Button.Label!.Value = envID;
    }

    /// <summary>
    /// The ID and label stay as Prepare set them; the next press uses the new address.
    /// </summary>
    public void SetURL(string envURL) => m_envURL = envURL;

    public void OnClick() => m_selector?.EnvSelected(m_envID, m_envURL);
}
