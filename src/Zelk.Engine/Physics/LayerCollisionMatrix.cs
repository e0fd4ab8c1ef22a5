namespace Zelk.Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which. Symmetric; everything collides with everything
/// until told otherwise. Checked in every step, so a change (or an object moved to another layer)
/// takes effect at the next step.
/// </summary>
public sealed class LayerCollisionMatrix
{
    private readonly int[] masks = new int[32];

    public LayerCollisionMatrix()
    {
        Reset();
    }

    /// <summary>Raised after any change, so the world can drop contacts that are no longer allowed.</summary>
    internal event Action? Changed;

    /// <summary>Every layer collides with every layer again.</summary>
    public void Reset()
    {
        Array.Fill(masks, -1);
        Changed?.Invoke();
    }

    public bool Collides(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (masks[layerA] & (1 << layerB)) != 0;

    /// <summary>Sets whether the two layers collide (both ways). Layers out of 0-31 are ignored.</summary>
    public void SetCollides(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            return;
        }

        if (collide)
        {
            masks[layerA] |= 1 << layerB;
            masks[layerB] |= 1 << layerA;
        }
        else
        {
            masks[layerA] &= ~(1 << layerB);
            masks[layerB] &= ~(1 << layerA);
        }

        Changed?.Invoke();
    }

    public void Ignore(int layerA, int layerB, bool ignore = true) => SetCollides(layerA, layerB, !ignore);

    /// <summary>The mask of layers that <paramref name="layer"/> collides with.</summary>
    public int MaskFor(int layer) => (uint)layer < 32 ? masks[layer] : 0;

    public void CopyFrom(LayerCollisionMatrix other)
    {
        Array.Copy(other.masks, masks, 32);
        Changed?.Invoke();
    }
}
