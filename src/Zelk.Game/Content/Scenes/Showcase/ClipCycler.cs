using Zelk.Engine.Animation;
using Zelk.Engine.Core;
using Zelk.Engine.Rendering;
using Zelk.Kit.Animation;

namespace Zelk.Game.Content.Scenes.Showcase;

/// <summary>Plays every humanoid clip in turn on its animator, naming the one playing in a label above.</summary>
public sealed class ClipCycler : Behaviour
{
    public float Pause = 0.6f;

    public WorldLabel? Label;

    private readonly Dictionary<(string Clip, string Event), string> captions = new();
    private int index = -1;
    private float left;

    /// <summary>Clip events heard so far, by name.</summary>
    public Dictionary<string, int> EventsHeard { get; } = new();

    /// <summary>The clip playing now.</summary>
    public string? Playing => index < 0 ? null : HumanoidClips.All[index].Name;

    protected override void Update()
    {
        left -= Time.DeltaTime;
        if (left > 0f)
        {
            return;
        }

        index = (index + 1) % HumanoidClips.All.Count;
        AnimationClip clip = HumanoidClips.All[index];
        GetComponent<Animator>()?.CrossFade(clip.Name, 0.2f);
        left = (clip.Loop ? clip.ClipLength * 2f : clip.ClipLength) + Pause;
        if (Label is not null)
        {
            Label.Text = clip.Name;
        }
    }

    // The clips' own events, shown beside the clip's name as they fire.
    private void EnableDamager() => Heard("EnableDamager");

    private void DisableDamager() => Heard("DisableDamager");

    private void ShootArrow() => Heard("ShootArrow");

    private void Heard(string name)
    {
        EventsHeard[name] = EventsHeard.GetValueOrDefault(name) + 1;
        if (Label is not null && Playing is { } clip)
        {
            // Made once per clip and event: the label is shown every time the event fires.
            if (!captions.TryGetValue((clip, name), out string? caption))
            {
                caption = $"{clip}: {name}";
                captions.Add((clip, name), caption);
            }

            Label.Text = caption;
        }
    }
}
