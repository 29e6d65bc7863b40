namespace StuntBike.Engine.Core;

/// <summary>
/// A value over time given by keys, for example a light's intensity. Before the first key it reads the
/// first value, after the last key the last value. The keys are sorted by time when the curve is made and
/// never change afterwards, so copies of a decoration may share one curve.
/// </summary>
public sealed class ValueCurve
{
    private readonly CurveKey[] _keys;

    public ValueCurve(CurveBlend blend, params CurveKey[] keys)
    {
        Blend = blend;
        _keys = (CurveKey[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public CurveBlend Blend { get; }

    public int KeyCount => _keys.Length;

    public CurveKey this[int index] => _keys[index];

    /// <summary>The time of the last key; the end of the curve. 0 for a curve without keys.</summary>
    public float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A curve from time/value pairs: t0, v0, t1, v1, ...</summary>
    public static ValueCurve FromPairs(CurveBlend blend, params float[] timeValuePairs)
    {
        if (timeValuePairs.Length % 2 != 0)
            throw new ArgumentException("Curve keys come in time/value pairs.", nameof(timeValuePairs));
        var keys = new CurveKey[timeValuePairs.Length / 2];
        for (var i = 0; i < keys.Length; i++) keys[i] = new CurveKey(timeValuePairs[2 * i], timeValuePairs[2 * i + 1]);
        return new ValueCurve(blend, keys);
    }

    /// <summary>The curve's value at a time in seconds (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (!(time > keys[0].Time)) return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;

        // Few keys per curve: a linear search is cheaper than anything cleverer.
        var i = 1;
        while (keys[i].Time <= time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var span = b.Time - a.Time;
        if (Blend == CurveBlend.Hold || span <= 0f) return a.Value;
        var t = (time - a.Time) / span;
        if (Blend == CurveBlend.Smooth) t = t * t * (3f - 2f * t);
        return a.Value + (b.Value - a.Value) * t;
    }
}
