namespace Zephrane.Engine;

/// <summary>
/// Settings of the running engine's 2D physics: the layer collision matrix and contact policies.
/// Scene code sets the matrix; every pair of layers collides until told otherwise. A new engine starts
/// from the defaults.
/// </summary>
public sealed class Physics2DSettings
{
    private readonly int[] _masks = new int[Layers.Count];

    internal Physics2DSettings() => Array.Fill(_masks, -1);

    private static Physics2DSettings Current => Physics2D.World.Settings;

    /// <summary>
    /// Whether a contact that ends because one collider was disabled, its object deactivated or destroyed
    /// raises exit on the other (default true). A collider can override it with
    /// <see cref="Collider2D.ExitWhenOtherDisabled"/>; a kill-box style trigger turns it off so that
    /// colliders switched off inside it (immunity, pooling) are not taken as leaving.
    /// </summary>
    public static bool CallbacksOnDisable
    {
        get => Current.CallbacksOnDisableValue;
        set => Current.CallbacksOnDisableValue = value;
    }

    /// <summary>Whether ray casts and overlap queries report triggers (default true).</summary>
    public static bool QueriesHitTriggers
    {
        get => Current.QueriesHitTriggersValue;
        set => Current.QueriesHitTriggersValue = value;
    }

    /// <summary>Cell size of the broad-phase grid in world units (default 1: about the size of a ship).</summary>
    public static float CellSize
    {
        get => Current.CellSizeValue;
        set => Current.CellSizeValue = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    internal bool CallbacksOnDisableValue = true;
    internal bool QueriesHitTriggersValue = true;
    internal float CellSizeValue = 1f;

    internal int MaskOf(int layer) => _masks[layer];

    /// <summary>Counts the matrix's changes, so the step reads the masks again only after one.</summary>
    internal int MaskVersion { get; private set; }

    public static void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        var s = Current;
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            s._masks[layerA] |= 1 << layerB;
            s._masks[layerB] |= 1 << layerA;
        }
        else
        {
            s._masks[layerA] &= ~(1 << layerB);
            s._masks[layerB] &= ~(1 << layerA);
        }
        s.MaskVersion++;
        Physics2D.World.MarkQueryDirty();
    }

    /// <summary>By layer names (<see cref="Layers.Define"/>); an unknown name throws.</summary>
    public static void SetLayerCollision(string layerA, string layerB, bool collide) =>
        SetLayerCollision(Resolve(layerA), Resolve(layerB), collide);

    public static bool GetLayerCollision(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (Current._masks[layerA] & (1 << layerB)) != 0;
    }

    public static bool GetLayerCollision(string layerA, string layerB) => GetLayerCollision(Resolve(layerA), Resolve(layerB));

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        Check(layer);
        return Current._masks[layer];
    }

    /// <summary>Sets a whole row of the matrix (and the matching column, which keeps it symmetric).</summary>
    public static void SetLayerCollisionMask(int layer, int mask)
    {
        Check(layer);
        for (var other = 0; other < Layers.Count; other++) SetLayerCollision(layer, other, (mask & (1 << other)) != 0);
    }

    /// <summary>Clears the whole matrix: no two layers collide until set.</summary>
    public static void ClearLayerCollisions()
    {
        var s = Current;
        Array.Fill(s._masks, 0);
        s.MaskVersion++;
        Physics2D.World.MarkQueryDirty();
    }

    public static void ResetLayerCollisions()
    {
        var s = Current;
        Array.Fill(s._masks, -1);
        s.MaskVersion++;
        Physics2D.World.MarkQueryDirty();
    }

    private static int Resolve(string name)
    {
        var layer = Layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException("Unknown layer '" + name + "'.", nameof(name));
    }

    private static void Check(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer));
    }
}
