using Zelk.Engine.Audio;
using Zelk.Engine.Core;

namespace Zelk.Game.UI;

/// <summary>
/// Silences the game while another window has the focus, when the player asks for it: the
/// mixer's master stage goes quiet and comes back as it was, so the music and sound volumes the
/// player set are never touched.
/// </summary>
public sealed class BackgroundMute : Behaviour
{
    protected override void Awake() => Runtime.FocusChanged += Apply;

    protected override void Start() => Apply(Runtime.HasFocus);

    protected override void OnDestroy()
    {
        Runtime.FocusChanged -= Apply;
        AudioSystem.For(Runtime).Mixer.Master.VolumeDb = 0f;
    }

    /// <summary>Whether the game is silent now because it is in the background.</summary>
    public bool Muted => AudioSystem.For(Runtime).Mixer.Master.VolumeDb <= AudioMixer.SilenceDb;

    /// <summary>Mutes or unmutes for the window's focus and the player's choice (call again when the choice changes).</summary>
    public void Apply(bool focused)
    {
        bool mute = !focused && Runtime.Settings is { } store && new PlayerPreferences(store).MuteInBackground;
        AudioSystem.For(Runtime).Mixer.Master.VolumeDb = mute ? AudioMixer.SilenceDb : 0f;
    }
}
