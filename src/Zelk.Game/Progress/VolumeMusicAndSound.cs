namespace Zelk.Game.Progress;

/// <summary>The volume sliders' last values, in steps of 5. Kept for the record; nothing reads them back.</summary>
public sealed class VolumeMusicAndSound
{
    public float volumeMusic;

    public float volumeSound;

    public VolumeMusicAndSound()
    {
    }

    public VolumeMusicAndSound(float _valueVolumeMusic, float _valueVolumeSound)
    {
        volumeMusic = _valueVolumeMusic;
        volumeSound = _valueVolumeSound;
    }
}
