/*
 * Builds a Stage in a bare headless host and checks cell positions, lookup from a world position,
 * rebuilding, the cursor and grid fades, and which unit a cell holds. The constructor prepares the
 * host and the stage's parameters, cell template and root; each test then calls Build, which
 * creates the cells and runs one frame, before it queries them. Columns are 1 unit apart and
 * centred on x = 0, and rows are 1.5 apart, with player rows running toward negative z and enemy
 * rows toward positive z.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Board;

/// <summary>The grid on its own: a stage with the game's cell template in a bare headless world.</summary>
public sealed class StageGridTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Stage m_stage;

    public StageGridTests()
    {
        // GameObjects are created without naming a runtime, so this host's runtime has to be
        // current before the first one is made.
        m_host.Runtime.MakeCurrent();
        var cellParam = new CellParam();
        m_stage = new GameObject("Stage").AddComponent<Stage>();
        m_stage.m_cellParam = cellParam;
        m_stage.m_cellBase = BoardBuilder.CellTemplate(cellParam);
        var root = new GameObject("CellRoot");
        root.Transform.SetParent(m_stage.Transform, false);
        m_stage.m_CellRoot = root.Transform;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Always makes 5 by 3 player cells and the given number of enemy rows. The returned vector is
    /// the start value as CreateCell left it, which lets a test see whether it was written.
    /// </summary>
    private Vector3 Build(int enemyRows, Vector3? start = null)
    {
        var last = start ?? Vector3.Zero;
        m_stage.CreateCell(5, 3, ref last, enemyRows);
        m_host.Step();
        return last;
    }

    /// <summary>
    /// x is the column minus 2. Player z is -1.5 - 1.5 * row, so row 2 stands at -4.5; enemy z is
    /// 2.5 + 1.5 * row, so row 2 stands at 5.5. The two front rows are therefore 4 apart.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, -2f, -1.5f)]
    [InlineData(false, 4, 2, 2f, -4.5f)]
    [InlineData(false, 2, 1, 0f, -3f)]
    [InlineData(true, 2, 0, 0f, 2.5f)]
    [InlineData(true, 0, 2, -2f, 5.5f)]
    public void Cells_stand_centred_on_x_with_the_gap_between_the_areas(bool enemy, int x, int y, float wx, float wz)
    {
        Build(3);
        var cell = enemy ? m_stage.GetEnemyCell(x, y) : m_stage.GetPlayerCell(x, y);
        Assert.NotNull(cell);
        Assert.Equal(new Vector3(wx, 0.01f, wz), cell.Transform.Position);
        Assert.Equal((x, y), (cell.Cell_X, cell.Cell_Y));
    }

    /// <summary>
    /// The cases fit a column of x + 2.5 cut toward zero: 1.4 gives 3.9 and column 3, while -3.6
    /// gives -1.1 and column -1, which is outside. Without clamping an outside index returns null;
    /// with it the nearest edge cell is returned. Expected values of -1 stand for null.
    /// </summary>
    [Theory]
    [InlineData(-2.9f, -1.5f, false, 0, 0)] // -0.4 truncates to column 0
    [InlineData(-3.6f, -1.5f, false, -1, -1)]
    [InlineData(-3.6f, -1.5f, true, 0, 0)]
    [InlineData(2.6f, -1.5f, false, -1, -1)]
    [InlineData(2.6f, -1.5f, true, 4, 0)]
    [InlineData(0f, -5.5f, false, -1, -1)]
    [InlineData(0f, -5.5f, true, 2, 2)]
    [InlineData(0f, -0.2f, false, 2, 0)] // in front of the front row still counts as row 0
    [InlineData(1.4f, -3.7f, false, 3, 1)]
    [InlineData(0f, 3f, true, 2, 0)] // over the enemy area, clamped to the front row
    public void Position_lookup_truncates_and_clamps(float px, float pz, bool clamp, int x, int y)
    {
        Build(3);
        // The height of 7 is far above the cells and must not affect the lookup.
        var cell = m_stage.GetPlayerCellFromPosition(new Vector3(px, 7f, pz), clamp);
        if (x < 0) Assert.Null(cell);
        else Assert.Equal((x, y), (cell!.Cell_X, cell.Cell_Y));
    }

    [Fact]
    public void No_enemy_rows_builds_only_the_player_cells_and_leaves_the_last_position()
    {
        var start = new Vector3(3f, 4f, 5f);
        var last = Build(0, start);
        Assert.Equal(start, last);
        Assert.Equal(15, m_stage.GetPlayerCells().Count);
        Assert.Empty(m_stage.GetEnemyCells());
        Assert.Null(m_stage.GetEnemyCell(0, 0));
    }

    [Fact]
    public void Last_position_is_the_farthest_enemy_cell_and_rebuilding_destroys_the_old_cells()
    {
        // Four enemy rows put the farthest cell at column 4, row 3: x = 2 and z = 2.5 + 3 * 1.5 =
        // 7.
        var last = Build(4);
        Assert.Equal(m_stage.GetEnemyCell(4, 3)!.Transform.Position, last);
        Assert.Equal(new Vector3(2f, 0.01f, 7f), last);
        var old = m_stage.GetPlayerCell(0, 0)!;

        Build(1);
        // The old reference is kept from before the rebuild, so this proves that the cell was
        // destroyed and not reused.
        Assert.False(old.IsPresent());
        Assert.Equal(5, m_stage.GetEnemyCells().Count);
        // 15 player cells and 5 enemy cells. Destroyed children are filtered out so that they
        // cannot inflate the count.
        Assert.Equal(20, m_stage.m_CellRoot!.Children.Count(c => c.GameObject.IsPresent()));
    }

    [Fact]
    public void Player_cells_take_taps_and_enemy_cells_face_the_player_without_a_grid()
    {
        Build(1);
        var player = m_stage.GetPlayerCell(1, 1)!;
        var enemy = m_stage.GetEnemyCell(1, 0)!;
        Assert.Equal(10, player.GameObject.Layer);
        Assert.Equal(new Vector3(1f, 0.1f, 1.5f), player.m_collider!.Size);
        // The cursor is 0.9 times the 1 by 1.5 cell and the grid sprite 1.9 times; a small
        // tolerance absorbs float rounding.
        Assert.True(Vector2.Distance(new Vector2(0.9f, 1.35f), player.m_cursor!.Size) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(1.9f, 2.85f), player.m_grid!.Size) < 1e-5f);
        Assert.True(player.m_grid.Enabled);

        Assert.Equal(0, enemy.GameObject.Layer);
        Assert.False(enemy.m_grid!.Enabled);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, enemy.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Cursor_rises_only_while_hovered_and_falls_back()
    {
        Build(1);
        var cell = m_stage.GetPlayerCell(2, 1)!;
        // AddAlpha has to be called again before every frame to keep the cursor rising. Six frames
        // reach 0.4, about 0.067 per frame.
        for (int i = 0; i < 6; i++) // 0.1 s of hovering at 60 frames a second
        {
            cell.AddAlpha();
            m_host.Step();
        }
        Assert.Equal(0.4f, cell.m_cursor!.Color.A, 3);
        Assert.Equal(1f, cell.m_cursor.Color.R);

        // Once the calls stop the alpha falls by itself: five frames are too few to lose 0.4, and
        // seven are enough. The exact zero shows that it is clamped and does not go negative.
        m_host.Step(5);
        Assert.True(cell.m_cursor.Color.A > 0f);
        m_host.Step(2);
        Assert.Equal(0f, cell.m_cursor.Color.A);
    }

    [Fact]
    public void Cursor_caps_at_full_alpha()
    {
        Build(0);
        var cell = m_stage.GetPlayerCell(0, 0)!;
        // At about 0.067 per frame, 40 frames would add up to roughly 2.7, so an exact 1 can come
        // only from the cap.
        for (int i = 0; i < 40; i++)
        {
            cell.AddAlpha();
            m_host.Step();
        }
        Assert.Equal(1f, cell.m_cursor!.Color.A);
    }

    [Fact]
    public void Hidden_grid_fades_out_in_half_a_second_on_player_cells_only()
    {
        Build(1);
        var player = m_stage.GetPlayerCell(4, 2)!;
        var enemy = m_stage.GetEnemyCell(0, 0)!;
        Assert.Equal(1f, player.m_grid!.Color.A);
        float enemyAlpha = enemy.m_grid!.Color.A;

        m_stage.HideCellGrid();
        // Half a second is 30 frames: 15 reach the midpoint, and 16 more go one past the end.
        m_host.Step(15);
        Assert.Equal(0.5f, player.m_grid.Color.A, 3);
        m_host.Step(16);
        Assert.Equal(0f, player.m_grid.Color.A);
        Assert.Equal(enemyAlpha, enemy.m_grid.Color.A);

        // A fade still running would overwrite this alpha within the next three frames.
        player.m_grid.Color = player.m_grid.Color.WithAlpha(0.7f);
        m_host.Step(3);
        Assert.Equal(0.7f, player.m_grid.Color.A); // the animation has stopped
    }

    [Fact]
    public void An_occupied_cell_keeps_its_first_unit()
    {
        Build(0);
        var cell = m_stage.GetPlayerCell(0, 0)!;
        var first = new GameObject("A").AddComponent<Character>();
        var second = new GameObject("B").AddComponent<Character>();
        cell.SetCharacter(first);
        // The second unit is ignored without an error, so a caller that wants to replace a unit
        // must empty the cell first.
        cell.SetCharacter(second);
        Assert.Same(first, cell.GetCharacter());

        Objects.DestroyImmediate(first.GameObject);
        Assert.Null(cell.GetCharacter()); // a destroyed unit counts as none
        cell.SetCharacter(second);
        Assert.Same(second, cell.GetCharacter());
    }
}
