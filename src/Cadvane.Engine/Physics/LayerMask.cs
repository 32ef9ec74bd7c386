namespace Cadvane.Engine.Physics;

/// <summary>A set of physics layers (0 to 31) as bits; the default selects no layer at all.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(uint bits)
    {
        Bits = bits;
    }

    public static LayerMask None => default;

    public static LayerMask Everything => new(uint.MaxValue);

    public uint Bits { get; }

    /// <summary>A mask of the given layers; a layer outside 0 to 31 is a content bug and throws.</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        var bits = 0u;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are 0 to 31.");
            }

            bits |= 1u << layer;
        }

        return new LayerMask(bits);
    }

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Bits & (1u << layer)) != 0;

    public bool Equals(LayerMask other) => Bits == other.Bits;

    public override bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override int GetHashCode() => (int)Bits;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Equals(right);

    public static bool operator !=(LayerMask left, LayerMask right) => !left.Equals(right);

    public override string ToString() => $"layers 0x{Bits:X8}";
}
