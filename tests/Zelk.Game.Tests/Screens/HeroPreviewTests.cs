using System.Numerics;
using Zelk.Engine.Core;
using Zelk.Engine.Input;
using Zelk.Engine.UI;
using Zelk.Game.Content.Characters;
using Zelk.Game.Progress;
using Zelk.Game.UI;

namespace Zelk.Game.Tests.Screens;

/// <summary>The hero on the upgrade screen: dressed in his strongest gun, turned by dragging across him.</summary>
public sealed class HeroPreviewTests
{
    private static float Yaw(Transform t)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Dragging_turns_him_faster_the_further_the_pointer_is_from_the_press_and_not_while_it_is_off_him()
    {
        using var screens = new EconomyScreensFixture();
        UIUpgrade upgrade = screens.Find("UIUpgrade").GetComponent<UIUpgrade>()!;
        Transform hero = upgrade.Character!;
        InputState input = screens.Runtime.Input;
        Assert.True(upgrade.characterUIBtn!.TryGetClickPoint(out Vector2 press));
        void Frames(int n) => screens.Game.Host.StepFrames(n);

        input.SetPointer(press);
        Frames(1);
        input.SetMouseButton(MouseButton.Left, true);
        Frames(1);
        float start = Yaw(hero);

        // 50 pixels right of the press: a hundredth of a degree per pixel, every frame.
        input.SetPointer(press + new Vector2(50f, 0f));
        Frames(20);
        Assert.InRange(Yaw(hero) - start, -10.6f, -9f);

        // Twice as far: twice as fast.
        input.SetPointer(press + new Vector2(100f, 0f));
        Frames(1);
        float before = Yaw(hero);
        Frames(10);
        Assert.InRange(Yaw(hero) - before, -10.1f, -9.9f);

        // Held off the hero (over the rows) he stays; back over him he turns again.
        input.SetPointer(new Vector2(press.X + 900f, press.Y));
        Frames(2);
        before = Yaw(hero);
        Frames(10);
        Assert.Equal(before, Yaw(hero), 3);
        input.SetPointer(press - new Vector2(100f, 0f));
        Frames(1);
        before = Yaw(hero);
        Frames(10);
        Assert.InRange(Yaw(hero) - before, 9.9f, 10.1f);

        // Let go: he stays where he is.
        input.SetMouseButton(MouseButton.Left, false);
        Frames(2);
        before = Yaw(hero);
        Frames(10);
        Assert.Equal(before, Yaw(hero), 3);

        // Without the mouse: E turns him one way and Q back by as much.
        input.SetKey(Key.E, true);
        Frames(10);
        input.SetKey(Key.E, false);
        Frames(1);
        float byKey = Yaw(hero) - before;
        Assert.InRange(byKey, 5f, 60f);
        input.SetKey(Key.Q, true);
        Frames(10);
        input.SetKey(Key.Q, false);
        Frames(1);
        Assert.Equal(before, Yaw(hero), 1);
    }

    [Fact]
    public void He_holds_the_strongest_gun_he_owns_and_a_gun_unlocked_meanwhile_at_the_next_showing()
    {
        using var screens = new EconomyScreensFixture(r => r.Guns.First(g => g.name == EGun.SMG).isUnlock = true);
        HeroPreview preview = screens.Find("UIUpgrade").GetComponent<UIUpgrade>()!.Character!.GetComponent<HeroPreview>()!;
        Assert.Equal(EGun.SMG, preview.Shown);
        ModelView view = screens.Find("UIUpgrade/HeroView").GetComponent<ModelView>()!;
        Assert.Contains(view.Parts, p => p.Transform.Path.Contains("ItemPivot"));

        screens.Record.Guns.First(g => g.name == EGun.Sniper).isUnlock = true;
        screens.Tab("Weapons");
        Assert.False(preview.GameObject.ActiveInHierarchy);
        screens.Tab("Upgrades");
        Assert.Equal(EGun.Sniper, preview.Shown);
        Transform pivot = preview.ItemPivot!;
        Assert.Single(Enumerable.Range(0, pivot.ChildCount).Select(pivot.GetChild), g => g.GameObject.ActiveSelf);
    }
}
