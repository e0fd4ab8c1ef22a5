namespace Zelk.Kit.Combat;

/// <summary>A behaviour on an object that reacts itself when a projectile strikes one of its colliders (a prop that breaks).</summary>
public interface IProjectileHitHandler
{
    void OnProjectileHit(Projectile projectile, System.Numerics.Vector3 point);
}
