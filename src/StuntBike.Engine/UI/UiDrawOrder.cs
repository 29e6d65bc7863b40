namespace StuntBike.Engine.UI;

/// <summary>
/// Orders a frame's interface pieces so that pieces drawn with the same program come together: each change
/// of program makes the renderer hand its batch over, which a software rasteriser pays for on every one.
/// A piece only has to come after the earlier pieces whose areas it overlaps (blending makes order matter
/// only where pixels meet), so pieces go into layers that alternate between the two kinds (textured pieces
/// such as text, and plain shapes; the first layer holds the first piece's kind); a piece takes the lowest layer of its kind that
/// is not below any earlier piece it overlaps. Drawn layer by layer, each in list order, every pixel sees
/// its pieces in the same order as before.
/// </summary>
public sealed class UiDrawOrder
{
    private readonly List<(UiBounds Area, bool Textured, int Layer)> _pieces = new();
    private readonly List<int> _order = new();
    private int _layers;
    private bool _firstTextured;

    /// <summary>Pieces added since the last <see cref="Clear"/>.</summary>
    public int Count => _pieces.Count;

    /// <summary>Program changes when the pieces are drawn in <see cref="Order"/> (the first program counts as one).</summary>
    public int Layers => _layers;

    public void Clear()
    {
        _pieces.Clear();
        _order.Clear();
        _layers = 0;
    }

    /// <summary>
    /// Adds the next piece in list order: <paramref name="area"/> holds every pixel it may paint (window pixels),
    /// <paramref name="textured"/> its kind. Returns its index in the order of adding.
    /// </summary>
    public int Add(UiBounds area, bool textured)
    {
        if (_pieces.Count == 0) _firstTextured = textured;
        // Layer 0 holds the kind of the first piece, so the order never changes programs more often than the list.
        var parity = textured == _firstTextured ? 0 : 1;
        var layer = parity;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var (other, _, otherLayer) = _pieces[i];
            if (otherLayer < layer || !Overlaps(area, other)) continue;
            layer = otherLayer;
            if ((layer & 1) != parity) layer++;
        }
        _pieces.Add((area, textured, layer));
        return _pieces.Count - 1;
    }

    /// <summary>The layer the piece of index <paramref name="piece"/> went into.</summary>
    public int LayerOf(int piece) => _pieces[piece].Layer;

    /// <summary>
    /// The pieces' indices in drawing order: layer by layer, each layer in the order of adding. Valid until
    /// the next <see cref="Add"/> or <see cref="Clear"/>.
    /// </summary>
    public IReadOnlyList<int> Order()
    {
        _order.Clear();
        var top = -1;
        for (var i = 0; i < _pieces.Count; i++) top = Math.Max(top, _pieces[i].Layer);
        _layers = 0;
        for (var layer = 0; layer <= top; layer++)
        {
            var any = false;
            for (var i = 0; i < _pieces.Count; i++)
            {
                if (_pieces[i].Layer != layer) continue;
                _order.Add(i);
                any = true;
            }
            if (any) _layers++;
        }
        return _order;
    }

    private static bool Overlaps(UiBounds a, UiBounds b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
