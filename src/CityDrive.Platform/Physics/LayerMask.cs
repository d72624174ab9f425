namespace CityDrive.Platform.Physics;

/// <summary>A set of the 32 object layers, bit n standing for layer n; converts to and from a plain int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    /// <summary>Every layer.</summary>
    public static LayerMask All => new(-1);

    public static LayerMask None => new(0);

    public int Value { get; }

    /// <summary>The mask of one layer (index taken mod 32).</summary>
    public static LayerMask Of(int layer) => new(1 << (layer & 31));

    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override string ToString() => "0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);
}
