namespace Zelk.Engine.Animation;

/// <summary>
/// A behaviour on an animated object that places IK goals (hands on a steering wheel, feet on
/// pedals, the head towards a target) each frame, after the clips have posed the body. Goals
/// last one frame: set them every time this is called.
/// </summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}
