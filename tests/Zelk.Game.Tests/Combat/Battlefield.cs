using System.Numerics;
using Zelk.Kit;
using Zelk.Engine.Core;
using Zelk.Engine.Diagnostics;
using Zelk.Engine.Hosting;
using Zelk.Engine.Physics;
using Zelk.Game.Combat;
using Zelk.Game.Content.Characters;
using Zelk.Game.Content.Models;
using Zelk.Game.Content.Scenes;
using Zelk.Game.Progress;
using Zelk.Kit.Animation;
using Zelk.Kit.Characters;
using Zelk.Kit.Combat;
using Zelk.Kit.Ragdoll;

namespace Zelk.Game.Tests.Combat;

/// <summary>A flat field on a manual clock (one frame is one physics step), with shooters and targets made to order.</summary>
internal sealed class Battlefield : IDisposable
{
    public Battlefield(ulong seed = 1)
    {
        Runtime = new Runtime(seed) { ExceptionPolicy = HookExceptionPolicy.Rethrow };
        Host = new HeadlessHost(Runtime, 0.02);
        Log = new LogCapture(Runtime.Log);
        GameObject ground = Runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public void Frames(int n) => Host.StepFrames(n);

    public void Seconds(double s) => Host.AdvanceSeconds(s);

    /// <summary>A kit character at <paramref name="at"/> facing +Z with one gun of <paramref name="gun"/>'s handling in slot 0 in hand.</summary>
    public (ThirdPersonController Shooter, Weapon Gun) Shooter(Vector3 at, EGun gun = EGun.Pistol, string name = "Player", string tag = "Player", int readyFrames = 2)
    {
        GameObject root = HumanoidModel.Build(Runtime, HumanoidStyle.Hero, HumanoidControllers.Hero, name);
        root.Tag = tag;
        root.Layer = PhysicsLayers.Character;
        root.Transform.Position = at;
        root.AddComponent<Health>();
        ThirdPersonController controller = root.AddComponent<ThirdPersonController>();
        Transform pivot = HeroBuilder.AddItemPivot(controller);
        Zelk.Kit.Items.Inventory inventory = root.AddComponent<Zelk.Kit.Items.Inventory>();
        inventory.ItemToEquipOnStart = 0;
        Weapon weapon = Arsenal.MakeGun(Runtime, gun, pivot, 0);
        inventory.Refresh();
        Frames(readyFrames);
        return (controller, weapon);
    }

    /// <summary>An enemy soldier standing at <paramref name="at"/>: body parts on layer 15 tagged "Skin", the root tagged "Enemy".</summary>
    public Health Enemy(Vector3 at, float hp = 1000f, string tag = "Enemy", string partTag = "Skin")
    {
        Health health = RangeScene.Dummy(Runtime, at, hp, tag, partTag);
        health.Transform.Rotation = Quaternion.Identity;
        Frames(1);
        return health;
    }

    public void Dispose() => Log.Dispose();
}
