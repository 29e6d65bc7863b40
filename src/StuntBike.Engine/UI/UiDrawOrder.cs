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
    private readonly List<(UiBounds Area, bool Textured, int Layer, int Group)> _pieces = new();
    private readonly List<int> _inLayer = new();
    private readonly List<int> _sub = new();
    private readonly List<int> _subGroups = new();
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
    /// <paramref name="textured"/> its kind, <paramref name="group"/> what it draws from (a texture: pieces of one
    /// group that need not keep their order come together inside their layer, each change of texture being a
    /// draw call of its own). Returns its index in the order of adding.
    /// </summary>
    public int Add(UiBounds area, bool textured, int group = 0)
    {
        if (_pieces.Count == 0) _firstTextured = textured;
        // Layer 0 holds the kind of the first piece, so the order never changes programs more often than the list.
        var parity = textured == _firstTextured ? 0 : 1;
        var layer = parity;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var (other, _, otherLayer, _) = _pieces[i];
            if (otherLayer < layer || !Overlaps(area, other)) continue;
            layer = otherLayer;
            if ((layer & 1) != parity) layer++;
        }
        _pieces.Add((area, textured, layer, group));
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
            _inLayer.Clear();
            for (var i = 0; i < _pieces.Count; i++)
                if (_pieces[i].Layer == layer) _inLayer.Add(i);
            if (_inLayer.Count == 0) continue;
            _layers++;
            OrderGroups();
        }
        return _order;
    }

    /// <summary>
    /// Appends the pieces of one layer to the order, group by group where they may: a piece goes into the first
    /// run of its group that is not below a run holding an earlier piece it overlaps (or a new run at the end).
    /// </summary>
    private void OrderGroups()
    {
        _sub.Clear();
        _subGroups.Clear();
        for (var n = 0; n < _inLayer.Count; n++)
        {
            var (area, _, _, group) = _pieces[_inLayer[n]];
            var least = 0;
            for (var m = 0; m < n; m++)
                if (_sub[m] >= least && Overlaps(area, _pieces[_inLayer[m]].Area)) least = _sub[m];
            var run = -1;
            for (var r = least; r < _subGroups.Count; r++)
            {
                if (_subGroups[r] != group) continue;
                run = r;
                break;
            }
            if (run < 0)
            {
                run = _subGroups.Count;
                _subGroups.Add(group);
            }
            _sub.Add(run);
        }
        for (var r = 0; r < _subGroups.Count; r++)
            for (var n = 0; n < _inLayer.Count; n++)
                if (_sub[n] == r) _order.Add(_inLayer[n]);
    }

    private static bool Overlaps(UiBounds a, UiBounds b) =>
        a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
