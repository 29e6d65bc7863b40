/*
 * Checks the ordering that groups interface pieces so shapes and textured texts are drawn with few
 * program changes while overlapping pieces keep their list order. Pieces are added in list order,
 * each with its bounds, its kind and optionally an atlas number; LayerOf, Order and Layers then
 * report the result. Hand-made cases fix the exact layers, one test covers grouping by atlas
 * within a layer, and a random test checks the general rules against a plain pairwise comparison.
 */
using StuntBike.Engine.UI;

namespace StuntBike.Tests.UI;

public class UiDrawOrderTests
{
    // Pieces as (x, y, width, height, textured), in the order the interface lists them.
    public static TheoryData<string, (float X, float Y, float W, float H, bool Tex)[], int[], int> Cases => new()
    {
        {
            "two pills side by side, each with its text: the shapes go together, then the texts",
            [(0, 0, 100, 40, false), (10, 5, 80, 30, true), (200, 0, 100, 40, false), (210, 5, 80, 30, true)],
            [0, 1, 0, 1], 2
        },
        {
            "a badge over a text comes after it",
            [(0, 0, 100, 40, false), (10, 5, 80, 30, true), (80, 0, 30, 30, false)],
            [0, 1, 2], 3
        },
        {
            "rectangles that only touch at an edge do not overlap",
            [(0, 0, 10, 10, false), (10, 0, 10, 10, true), (0, 10, 10, 10, false)],
            [0, 1, 0], 2
        },
        {
            "a chain where each piece lies on the last keeps the list order",
            [(0, 0, 50, 50, false), (10, 10, 30, 30, true), (20, 20, 10, 10, false), (22, 22, 4, 4, true)],
            [0, 1, 2, 3], 4
        },
        {
            "overlapping pieces of one kind share a layer",
            [(0, 0, 50, 50, false), (10, 10, 50, 50, false), (100, 0, 20, 20, true)],
            [0, 0, 1], 2
        },
        {
            "a text first takes the first layer, and a shape alone later does not come before it",
            [(0, 0, 20, 20, true), (0, 0, 20, 20, false), (100, 0, 20, 20, false)],
            [0, 1, 1], 2
        },
        {
            "a later shape lies under nothing but an earlier text elsewhere: it joins the first shapes",
            [(0, 0, 100, 100, false), (10, 10, 20, 20, true), (50, 50, 20, 20, false), (60, 60, 5, 5, true), (300, 0, 10, 10, false)],
            [0, 1, 0, 1, 0], 2
        },
    };

    /// <summary>
    /// Each case gives the pieces, the layer expected for each and the number of layers. In the
    /// badge case the shape takes 0, the text over it 1, and the badge overlaps that text, so it
    /// cannot rejoin layer 0 and opens layer 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Pieces_take_the_lowest_layer_of_their_kind_above_what_they_overlap(
        string name, (float X, float Y, float W, float H, bool Tex)[] pieces, int[] layers, int programs)
    {
        var order = new UiDrawOrder();
        foreach (var p in pieces) order.Add(new UiBounds(p.X, p.Y, p.W, p.H), p.Tex);
        // The case name is passed as the message, so a failure tells which arrangement broke.
        Assert.True(layers.SequenceEqual(Enumerable.Range(0, pieces.Length).Select(order.LayerOf)), name);
        var drawn = order.Order();
        // Distinct indices must number as many as the pieces, so no piece may be lost when the
        // list is rearranged.
        Assert.Equal(pieces.Length, drawn.Distinct().Count());
        Assert.Equal(programs, order.Layers);
    }

    [Fact]
    public void Texts_of_one_atlas_come_together_unless_they_overlap_a_text_of_another()
    {
        var order = new UiDrawOrder();
        // Four labels side by side on two atlases (7 and 9), alternating as a HUD lists them...
        order.Add(new UiBounds(0, 0, 50, 20), true, 7);
        order.Add(new UiBounds(60, 0, 50, 20), true, 9);
        order.Add(new UiBounds(120, 0, 50, 20), true, 7);
        order.Add(new UiBounds(180, 0, 50, 20), true, 9);
        // ...and one of atlas 7 over the second label, which has to stay after it.
        order.Add(new UiBounds(70, 5, 20, 10), true, 7);
        // Drawn this way the atlases run 7, 7, 9, 9, 7, which is two switches against four in list
        // order. Piece 4 spans x 70 to 90 inside label 1, so it cannot join the first two.
        Assert.Equal(new[] { 0, 2, 1, 3, 4 }, order.Order());
        // A change of atlas does not open a layer; all five are texts, so they share one.
        Assert.Equal(1, order.Layers);
    }

    [Fact]
    public void Every_overlapping_pair_keeps_its_order_and_the_program_changes_never_grow()
    {
        // The fixed seed repeats the same sequence of trials, so the trial number in a failure
        // message leads back to its layout.
        var random = new Random(7);
        var order = new UiDrawOrder();
        for (var trial = 0; trial < 300; trial++)
        {
            // One instance serves all trials, so anything Clear left behind would spoil the next
            // count or order.
            order.Clear();
            var count = random.Next(1, 40);
            var pieces = new (UiBounds Area, bool Tex)[count];
            for (var i = 0; i < count; i++)
            {
                var area = new UiBounds(random.Next(0, 300), random.Next(0, 200), random.Next(1, 120), random.Next(1, 80));
                pieces[i] = (area, random.Next(3) == 0);
                // Texts get one of three atlases, so grouping by atlas is also tested against the
                // overlap rule; shapes pass 0.
                order.Add(area, pieces[i].Tex, pieces[i].Tex ? random.Next(3) : 0);
            }
            var drawn = order.Order();
            Assert.Equal(count, drawn.Count);
            var at = new int[count];
            // Turns the order around: drawn gives the piece at each place, at gives the place of
            // each piece, which the pair check needs.
            for (var n = 0; n < drawn.Count; n++) at[drawn[n]] = n;
            for (var i = 0; i < count; i++)
            for (var j = i + 1; j < count; j++)
            {
                var (a, b) = (pieces[i].Area, pieces[j].Area);
                // Strict comparisons, so pieces that only share an edge may be swapped, as in the
                // touching rectangles case.
                var overlap = a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
                if (overlap) Assert.True(at[i] < at[j], $"trial {trial}: piece {j} drawn before {i}, which it covers");
            }
            // Program changes in the new order, against drawing the list as it stands.
            var changes = 1;
            for (var n = 1; n < drawn.Count; n++)
                if (pieces[drawn[n]].Tex != pieces[drawn[n - 1]].Tex) changes++;
            var before = 1;
            for (var i = 1; i < count; i++)
                if (pieces[i].Tex != pieces[i - 1].Tex) before++;
            // Neighbouring layers must differ in kind, or there would be fewer changes than
            // layers.
            Assert.Equal(order.Layers, changes);
            // Shape, text, shape, text costs 4 in list order; when the pairs lie apart, as in the
            // first case, grouping brings it to 2.
            Assert.True(changes <= before, $"trial {trial}: {changes} program changes against {before} in list order");
        }
    }
}
