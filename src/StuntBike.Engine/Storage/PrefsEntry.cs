namespace StuntBike.Engine.Storage;

/// <summary>
/// One stored value. Ints and floats live in <see cref="Bits"/> (a float as its raw IEEE-754 bits, so
/// -0, subnormals and NaN payloads come back exactly as written); strings live in <see cref="Text"/>.
/// </summary>
internal readonly struct PrefsEntry
{
    public PrefsEntry(PrefsValueKind kind, int bits, string? text)
    {
        Kind = kind;
        Bits = bits;
        Text = text;
    }

    public PrefsValueKind Kind { get; }

    public int Bits { get; }

    public string? Text { get; }

    public static PrefsEntry FromInt(int value) => new(PrefsValueKind.Int, value, null);

    public static PrefsEntry FromFloat(float value) => new(PrefsValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PrefsEntry FromString(string value) => new(PrefsValueKind.String, 0, value);

    public bool SameAs(in PrefsEntry other) =>
        Kind == other.Kind && Bits == other.Bits && string.Equals(Text, other.Text, StringComparison.Ordinal);
}
