using Zelk.Engine.Core;
using Zelk.Engine.UI;
using Zelk.Game.Audio;

namespace Zelk.Game.UI;

/// <summary>Plays its chosen click sound whenever its button is pressed.</summary>
public sealed class ClickButton : Behaviour
{
    public ESoundName soundName = ESoundName.normalClick;

    /// <summary>Puts a click sound on a button.</summary>
    public static ClickButton On(Button button, ESoundName sound)
    {
        ClickButton click = button.GameObject.AddComponent<ClickButton>();
        click.soundName = sound;
        button.OnClick.AddListener(click.Clicked);
        return click;
    }

    public void Clicked() => MusicManager.Instance?.PlayClickButtonSound(soundName);
}
