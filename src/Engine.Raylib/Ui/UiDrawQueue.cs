using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>
/// The interface's quads of one frame, drawn grouped by texture. rlgl starts a draw of its own at every change
/// of texture, and a software rasteriser pays for each (the level badges alone alternated badge and digits forty
/// times a frame). A run of quads moves ahead of others only past those it does not overlap, so every pixel is
/// blended in the order the graphics were given and the picture is the one drawing them in turn gives.
/// </summary>
internal sealed class UiDrawQueue
{
    // Beyond this many runs, working out the overlaps would cost more than the draws it saves.
    private const int MaxOrderedRuns = 2048;
    private const float Margin = 0.5f;

    private enum Kind : byte { Rectangle, Texture }

    private struct Command
    {
        public Kind Kind;
        public Raylib_cs.Texture2D Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public Raylib_cs.Color Tint;
    }

    /// <summary>Quads in a row of one graphic with one texture (<see cref="_runTextures"/>).</summary>
    private struct Run
    {
        public int First;
        public int Count;
    }

    /// <summary>What a run covers; kept apart from the runs, so the overlap test reads these alone.</summary>
    private struct Box
    {
        public float X0, Y0, X1, Y1;

        public readonly bool Overlaps(in Box b) => X0 <= b.X1 && b.X0 <= X1 && Y0 <= b.Y1 && b.Y0 <= Y1;
    }

    private Command[] _commands = new Command[256];
    private int _commandCount;
    private Run[] _runs = new Run[64];
    private Box[] _boxes = new Box[64];
    private uint[] _runTextures = new uint[64];
    private int _runCount;
    private bool _newRun = true;
    private int[] _depth = new int[64];
    private long[] _order = new long[64];
    private readonly List<uint> _texturesSeen = new();

    /// <summary>Quads queued since the last draw.</summary>
    public int Count => _commandCount;

    /// <summary>Starts the next graphic: its quads never share a run with the last one's.</summary>
    public void BeginGraphic() => _newRun = true;

    /// <summary>A plain rectangle, as <c>DrawRectangleRec</c> draws it.</summary>
    public void Rectangle(Rectangle dest, Raylib_cs.Color tint)
    {
        var shapes = Raylib.GetShapesTexture();
        Add(new Command { Kind = Kind.Rectangle, Texture = shapes, Dest = dest, Tint = tint }, shapes.Id);
    }

    /// <summary>Part of a texture stretched over a rectangle, as <c>DrawTexturePro</c> draws it unrotated.</summary>
    public void Texture(Raylib_cs.Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color tint) =>
        Add(new Command { Kind = Kind.Texture, Texture = texture, Source = source, Dest = dest, Tint = tint }, texture.Id);

    private void Add(in Command command, uint texture)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[_commandCount] = command;
        var d = command.Dest;
        // Either way round a quad covers the same pixels; half a pixel more on each side keeps a neighbour
        // less than a pixel away in order too, whatever the rounding of its corners.
        float x0 = MathF.Min(d.X, d.X + d.Width) - Margin, x1 = MathF.Max(d.X, d.X + d.Width) + Margin;
        float y0 = MathF.Min(d.Y, d.Y + d.Height) - Margin, y1 = MathF.Max(d.Y, d.Y + d.Height) + Margin;
        if (!_newRun && _runTextures[_runCount - 1] == texture)
        {
            _runs[_runCount - 1].Count++;
            ref var box = ref _boxes[_runCount - 1];
            box.X0 = MathF.Min(box.X0, x0);
            box.Y0 = MathF.Min(box.Y0, y0);
            box.X1 = MathF.Max(box.X1, x1);
            box.Y1 = MathF.Max(box.Y1, y1);
        }
        else
        {
            if (_runCount == _runs.Length)
            {
                Array.Resize(ref _runs, _runs.Length * 2);
                Array.Resize(ref _boxes, _runs.Length);
                Array.Resize(ref _runTextures, _runs.Length);
            }
            _runs[_runCount] = new Run { First = _commandCount, Count = 1 };
            _boxes[_runCount] = new Box { X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
            _runTextures[_runCount] = texture;
            _runCount++;
            _newRun = false;
        }
        _commandCount++;
    }

    /// <summary>Draws what was queued and empties the queue.</summary>
    public void Draw()
    {
        int runs = Order();
        for (int k = 0; k < runs; k++) DrawRun(_runs[RunAt(k)]);
        Clear();
    }

    /// <summary>Fills <paramref name="order"/> with the queued quads, numbered as queued, in the order they would be drawn; and empties the queue.</summary>
    internal void TakeDrawOrder(List<int> order)
    {
        order.Clear();
        int runs = Order();
        for (int k = 0; k < runs; k++)
        {
            ref readonly var run = ref _runs[RunAt(k)];
            for (int i = run.First; i < run.First + run.Count; i++) order.Add(i);
        }
        Clear();
    }

    private void Clear()
    {
        _commandCount = 0;
        _runCount = 0;
        _newRun = true;
    }

    private bool Ordered => _runCount > 0 && _runCount <= MaxOrderedRuns;

    private int RunAt(int k) => Ordered ? (int)(_order[k] & 0x1F_FFFF) : k;

    /// <summary>
    /// Sorts the runs into <see cref="_order"/> (returning how many there are) by layer, then texture, then the order given. A run's layer is
    /// the highest of the earlier runs it overlaps, one higher where their textures differ: overlapping runs
    /// keep their order, and runs of one texture in a layer, which nothing between them covers, draw together.
    /// </summary>
    private int Order()
    {
        int runs = _runCount;
        if (!Ordered) return runs;
        if (_depth.Length < runs)
        {
            _depth = new int[_runs.Length];
            _order = new long[_runs.Length];
        }
        _texturesSeen.Clear();
        var boxes = _boxes.AsSpan(0, runs);
        var textures = _runTextures.AsSpan(0, runs);
        var depths = _depth.AsSpan(0, runs);
        for (int i = 0; i < runs; i++)
        {
            ref readonly var box = ref boxes[i];
            uint texture = textures[i];
            int depth = 0;
            for (int j = 0; j < i; j++)
            {
                int above = depths[j] + (textures[j] == texture ? 0 : 1);
                if (above > depth && box.Overlaps(boxes[j])) depth = above;
            }
            depths[i] = depth;
            int rank = _texturesSeen.IndexOf(texture);
            if (rank < 0)
            {
                rank = _texturesSeen.Count;
                _texturesSeen.Add(texture);
            }
            _order[i] = ((long)depth << 42) | ((long)rank << 21) | (long)i;
        }
        Array.Sort(_order, 0, runs);
        return runs;
    }

    private void DrawRun(in Run run)
    {
        int end = run.First + run.Count;
        for (int i = run.First; i < end; i++)
        {
            ref readonly var c = ref _commands[i];
            if (c.Kind == Kind.Rectangle) Raylib.DrawRectangleRec(c.Dest, c.Tint);
            else Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, Vector2.Zero, 0f, c.Tint);
        }
    }
}
