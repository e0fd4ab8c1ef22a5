namespace Zelk.Engine.Physics;

/// <summary>
/// A behaviour that hears when another collider starts, keeps and stops overlapping a trigger on
/// its object or body (or, on the other side, when its own collider meets a trigger).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other)
    {
    }

    void OnTriggerStay(Collider other)
    {
    }

    void OnTriggerExit(Collider other)
    {
    }
}
