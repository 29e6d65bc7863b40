namespace StuntBike.Engine.Core;

/// <summary>One key of a <see cref="ValueCurve"/>: a value at a time in seconds.</summary>
public readonly record struct CurveKey(float Time, float Value);
