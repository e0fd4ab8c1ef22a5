using Zelk.Engine.Core;

namespace Zelk.Game.UI;

/// <summary>
/// Holds the menu's shop screens and shows one at a time over the field. A screen opened from
/// another (the shop after a refused purchase) goes back to it; the first one goes back to
/// wherever the player was (the menu, the pre-match panel), which is hidden meanwhile.
/// </summary>
public sealed class EconomyHost : Behaviour
{
    /// <summary>Every screen the host can show.</summary>
    public List<GameObject> Screens = new();

    /// <summary>Panels the host covers: hidden while it is open, the ones that were shown come back when it closes.</summary>
    public List<GameObject> Covers = new();

    private readonly List<GameObject> back = new();

    private readonly List<GameObject> covered = new();

    /// <summary>The screen on top, or null while the host is closed.</summary>
    public GameObject? Current { get; private set; }

    public bool IsOpen => Current is not null && GameObject.ActiveSelf;

    /// <summary>Shows <paramref name="screen"/>; the one shown before it is where its Back leads.</summary>
    public void Open(GameObject screen)
    {
        if (!IsOpen)
        {
            back.Clear();
            covered.Clear();
            foreach (GameObject panel in Covers)
            {
                if (panel.ActiveSelf)
                {
                    covered.Add(panel);
                    panel.SetActive(false);
                }
            }

            GameObject.SetActive(true);
        }
        else if (Current != screen)
        {
            back.Remove(screen);
            back.Add(Current!);
        }

        Show(screen);
    }

    /// <summary>Back to the screen this one was opened from, or out of the host.</summary>
    public void Back()
    {
        if (back.Count == 0)
        {
            Close();
            return;
        }

        GameObject previous = back[^1];
        back.RemoveAt(back.Count - 1);
        Show(previous);
    }

    /// <summary>Leaves the screen if it is on top (as Back does); a screen further down is dropped from the way back.</summary>
    public void Hide(GameObject screen)
    {
        if (Current == screen)
        {
            Back();
        }
        else
        {
            back.Remove(screen);
        }
    }

    /// <summary>Closes every screen and shows again what the host covered.</summary>
    public void Close()
    {
        Current?.SetActive(false);
        Current = null;
        back.Clear();
        GameObject.SetActive(false);
        foreach (GameObject panel in covered)
        {
            panel.SetActive(true);
        }

        covered.Clear();
    }

    private void Show(GameObject screen)
    {
        foreach (GameObject other in Screens)
        {
            if (other != screen)
            {
                other.SetActive(false);
            }
        }

        screen.SetActive(true);
        Current = screen;
    }
}
