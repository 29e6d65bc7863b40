namespace StuntBike.Engine.Storage;

/// <summary>The type of value held under a key; the byte values are part of the file format.</summary>
internal enum PrefsValueKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}
