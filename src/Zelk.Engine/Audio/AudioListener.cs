using Zelk.Engine.Core;

namespace Zelk.Engine.Audio;

/// <summary>The ears of the game, usually on the camera: 3D sources are heard from here.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Overall volume of everything heard.</summary>
    public float Volume = 1f;

    protected internal override void OnEnable() => AudioSystem.For(Runtime).Listener = this;

    protected internal override void OnDisable()
    {
        AudioSystem system = AudioSystem.For(Runtime);
        if (ReferenceEquals(system.Listener, this))
        {
            system.Listener = null;
        }
    }
}
