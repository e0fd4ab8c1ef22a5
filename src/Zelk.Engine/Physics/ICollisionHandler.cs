namespace Zelk.Engine.Physics;

/// <summary>
/// A behaviour that hears about collisions of the colliders on its object, or of any collider of
/// the body on its object. Called inside the physics step, after the simulation, in a stable order.
/// The <see cref="Collision"/> is reused: copy what you need, don't keep it.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision)
    {
    }

    void OnCollisionStay(Collision collision)
    {
    }

    void OnCollisionExit(Collision collision)
    {
    }
}
