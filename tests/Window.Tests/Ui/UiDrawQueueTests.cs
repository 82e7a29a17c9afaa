/*
 * Checks the order in which UiDrawQueue hands back its quads, in two ways. Handwritten layouts,
 * parsed by Queue, must come out in one exact order. Seeded random layouts have no written answer,
 * so they are held to rules instead, with Touch and Changes working out overlaps and texture
 * switches separately from the queue.
 */
using System.Globalization;
using MergeLanes.Engine.RaylibBackend.Ui;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Ui;

/// <summary>
/// The interface's quads are drawn grouped by texture, but never so that a quad ends up under one it was queued
/// under: quads that overlap (or touch) keep their order.
/// </summary>
public sealed class UiDrawQueueTests
{
    /// <summary>
    /// Each quad is "texture x y width height", queued as a graphic of its own unless joined to the last by "+";
    /// the expected order numbers the quads as queued.
    /// </summary>
    [Theory]
    [InlineData("badges and their digits, apart", "1 0 0 10 10; 2 2 2 6 6; 1 30 0 10 10; 2 32 2 6 6; 1 60 0 10 10; 2 62 2 6 6", "0 2 4 1 3 5")]
    [InlineData("a quad over two others waits for both", "1 0 0 10 10; 2 5 5 10 10; 1 40 0 10 10", "0 2 1")]
    [InlineData("a sandwich keeps its layers", "1 0 0 10 10; 2 2 2 6 6; 1 4 4 2 2", "0 1 2")]
    [InlineData("one texture overlapping itself keeps its order", "1 0 0 10 10; 1 5 5 10 10; 2 40 0 5 5; 1 7 7 1 1", "0 1 3 2")]
    [InlineData("touching edges count as overlapping", "1 0 0 10 10; 2 10 0 10 10; 1 20 0 10 10", "0 1 2")]
    [InlineData("a gap under a pixel counts as overlapping", "1 0 0 10 10; 2 10.6 0 10 10; 1 21.2 0 10 10", "0 1 2")]
    [InlineData("a quad of negative size covers the same pixels", "1 10 10 -10 -10; 2 5 5 10 10; 1 30 30 5 5", "0 2 1")]
    [InlineData("a graphic's quads apart from each other group too", "1 0 0 10 10 + 2 20 0 10 10 + 1 40 0 10 10; 2 60 0 5 5", "0 2 1 3")]
    [InlineData("a graphic's quads over each other keep its order", "1 0 0 10 10 + 2 5 0 10 10 + 1 10 0 10 10; 2 60 0 5 5", "0 3 1 2")]
    public void Quads_are_grouped_by_texture_where_nothing_they_overlap_lies_between(string what, string quads, string expected)
    {
        var queue = new UiDrawQueue();
        Queue(queue, quads);
        var order = new List<int>();

        // In "1 0 0 10 10; 2 5 5 10 10; 1 40 0 10 10", quad 2 shares quad 0's texture and touches
        // nothing, so it moves ahead of quad 1: "0 2 1".
        queue.TakeDrawOrder(order);

        Assert.True(expected == string.Join(' ', order), $"{what}: drawn {string.Join(' ', order)}, expected {expected}");
        // Taking the order also empties the queue.
        Assert.Equal(0, queue.Count);
    }

    [Theory]
    [InlineData(1, 12)]
    [InlineData(2, 60)]
    [InlineData(3, 200)]
    public void Any_layout_is_drawn_with_no_more_texture_changes_and_every_overlap_in_order(int seed, int count)
    {
        var random = new Random(seed);
        var quads = new List<(uint Texture, Rectangle Dest)>();
        var queue = new UiDrawQueue();
        for (int i = 0; i < count; i++)
        {
            // Small quads on a small screen: many overlap, many do not.
            var dest = new Rectangle(random.Next(0, 200), random.Next(0, 200), random.Next(1, 30), random.Next(1, 30));
            // The upper bound is exclusive, so the textures are 1 to 4.
            uint texture = (uint)random.Next(1, 5);
            // About two quads in three open a new graphic; the others join the one before, which
            // mixes both kinds of grouping.
            if (random.Next(3) > 0) queue.BeginGraphic();
            queue.Texture(new Texture2D { Id = texture }, default, dest, Color.White);
            quads.Add((texture, dest));
        }
        var order = new List<int>();

        queue.TakeDrawOrder(order);

        // Sorted, the order must be 0 to count - 1: no quad lost and none drawn twice.
        Assert.Equal(Enumerable.Range(0, count), order.Order());
        var drawnAt = new int[count];
        // Turns the order round, from position to quad into quad to position: with "0 2 1 3",
        // drawnAt[1] is 2.
        for (int k = 0; k < count; k++) drawnAt[order[k]] = k;
        for (int a = 0; a < count; a++)
            for (int b = a + 1; b < count; b++)
            {
                if (Touch(quads[a].Dest, quads[b].Dest)) Assert.True(drawnAt[a] < drawnAt[b], $"seed {seed}: quad {b} drawn under quad {a}");
            }
        Assert.True(Changes(order.Select(i => quads[i].Texture)) <= Changes(quads.Select(q => q.Texture)));
    }

    /// <summary>
    /// Uses &lt;= so that shared edges count: a quad from 0 to 10 touches one starting at 10. Sizes
    /// must not be negative, which holds for the random quads.
    /// </summary>
    private static bool Touch(Rectangle a, Rectangle b) =>
        a.X <= b.X + b.Width && b.X <= a.X + a.Width && a.Y <= b.Y + b.Height && b.Y <= a.Y + a.Height;

    private static int Changes(IEnumerable<uint> textures)
    {
        int changes = 0;
        // Null differs from any texture, so the first quad counts as a change: 1 1 2 1 gives 3.
        uint? last = null;
        foreach (var t in textures)
        {
            if (t != last) changes++;
            last = t;
        }
        return changes;
    }

    private static void Queue(UiDrawQueue queue, string quads)
    {
        foreach (var graphic in quads.Split(';'))
        {
            queue.BeginGraphic();
            foreach (var quad in graphic.Split('+'))
            {
                // Dropping empty entries absorbs the spaces around the separators, and the
                // invariant culture reads 10.6 alike on every machine.
                var f = quad.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                queue.Texture(new Texture2D { Id = (uint)f[0] }, default, new Rectangle(f[1], f[2], f[3], f[4]), Color.White);
            }
        }
    }
}
