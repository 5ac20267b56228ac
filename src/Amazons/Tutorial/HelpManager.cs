using Amazons.Platform;

namespace Amazons.Tutorial;

/// <summary>Shows the tutorial's help panels one at a time.</summary>
public sealed class HelpManager : Component
{
    public int phase;
    public List<GameObject> help_panels = new();

    protected internal override void Start()
    {
        for (int i = 0; i < help_panels.Count; i++)
            help_panels[i].SetActive(i == phase);
    }

    public void NewHelpPanel()
    {
        if (phase >= help_panels.Count)
            return;
        help_panels[phase].SetActive(false);
        phase++;
        if (phase < help_panels.Count)
            help_panels[phase].SetActive(true);
    }

    /// <summary>
    /// Whether going back does anything: not from the first panel or past the last, and not to a step
    /// whose goal the match already meets, which would at once move on again.
    /// </summary>
    public bool CanGoBack
    {
        get
        {
            if (phase < 1 || phase >= help_panels.Count)
                return false;
            var previous = help_panels[phase - 1].GetComponent<HelpScriptBase>();
            return previous == null || !previous.Evaluate();
        }
    }

    /// <summary>Does nothing: the tutorial moves on when a step's goal is met, not on a press.</summary>
#pragma warning disable CA1822 // bound to a forward button like its neighbours, so an instance operation
    public void GoForward()
    {
    }
#pragma warning restore CA1822

    public void GoBack()
    {
        if (!CanGoBack)
            return;
        help_panels[phase].SetActive(false);
        phase--;
        help_panels[phase].SetActive(true);
    }
}
