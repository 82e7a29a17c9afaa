/*
 * Builds the board as two blocks of cells, player rows towards negative Z and enemy rows towards
 * positive Z, and puts units and present boxes on them. CreateCell has to run first: it fetches
 * the character generator, records the column count and fills both dictionaries. They are keyed by
 * column + row * columns, so a lookup depends on the size last built. Placing finds the cell
 * first, then gets a unit or box from the generator, attaches it to the cell and hands it to the
 * generator's lane data.
 */
using System.Numerics;
using Common.EffectManagment;
using MergeLanes.Engine;

/// <summary>The grid of player and enemy cells: building, lookups, and placing units and boxes.</summary>
public class Stage : Behaviour
{
    private Dictionary<int, StageCell> m_playerCell = new();
    private Dictionary<int, StageCell> m_enemyCell = new();
    private int m_currentStageSizeX;
    private int m_currentStageSizeY;
    /// <summary>
    /// Sets the spacing of the cells. StageCell sizes its sprites and collider from its own
    /// CellParam, so the sizes in both must agree.
    /// </summary>
    internal CellParam m_cellParam = new();
    internal ObjectTemplate<StageCell>? m_cellBase;
    internal Transform? m_CellRoot;
    /// <summary>
    /// Null until CreateCell runs; before that, CreateCharacter and CreatePresentBox return without
    /// placing or logging anything.
    /// </summary>
    private CharacterGenerator? m_characterGenerator;

    private const float CELL_HEIGHT = 0.01f;
    /// <summary>
    /// Extra Z between the areas: with a cell depth of 2, the first player row is centred at -2 and
    /// the first enemy row at 3.
    /// </summary>
    private const float AREA_GAP = 1.0f;

    /// <summary>
    /// lastCellPos ends as the position of the last column in the farthest enemy row. It keeps the
    /// caller's value when there are no enemy rows or no template.
    /// </summary>
    public void CreateCell(int x, int y, ref Vector3 lastCellPos, int enemyAreaNum)
    {
        m_characterGenerator = CharacterGenerator.Instance;
        // Runs ahead of the template check, so a build without a template leaves an empty board,
        // not the previous cells.
        InitDicCell();
        m_currentStageSizeX = x;
        m_currentStageSizeY = y;
        float sizeX = m_cellParam.CellSizeX;
        float sizeY = m_cellParam.CellSizeY;
        if (m_cellBase is null)
        {
            Log.Error("Stage has no cell template.");
            return;
        }
        for (int i = 0; i < y; i++)
        {
            for (int j = 0; j < x; j++)
            {
                var cell = m_cellBase.Instantiate(m_CellRoot);
                cell.Init(false, j, i);
                cell.Transform.Position = new Vector3(ColumnX(j, sizeX, x), CELL_HEIGHT, -sizeY * (i + 1));
                m_playerCell[j + i * x] = cell;
            }
        }
        for (int i = 0; i < enemyAreaNum; i++)
        {
            for (int j = 0; j < x; j++)
            {
                var cell = m_cellBase.Instantiate(m_CellRoot);
                cell.Init(true, j, i);
                cell.Transform.Position = new Vector3(ColumnX(j, sizeX, x), CELL_HEIGHT, AREA_GAP + sizeY * (i + 1));
                m_enemyCell[j + i * x] = cell;
                lastCellPos = cell.Transform.Position;
            }
        }
    }

    /// <summary>
    /// Centres the columns on X = 0: three columns of width 2 lie at -2, 0 and 2.
    /// </summary>
    private static float ColumnX(int column, float sizeX, int columns) => sizeX * column - sizeX * (columns - 1) * 0.5f;

    /// <summary>
    /// Inverts the placement done in CreateCell; the added 0.5 makes the cast round to the nearest
    /// centre. With three columns of width 2, X = 0.9 gives 1.95, so column 1, and X = 1.1 gives
    /// 2.05, so column 2.
    /// </summary>
    public StageCell? GetPlayerCellFromPosition(Vector3 pos, bool isClamp)
    {
        float sizeX = m_cellParam.CellSizeX;
        float sizeY = m_cellParam.CellSizeY;
        int columns = m_currentStageSizeX;
        int col = (int)((pos.X + sizeX * (columns - 1) * 0.5f) / sizeX + 0.5f);
        int row = (int)(0.5f - (pos.Z + sizeY) / sizeY);
        if (isClamp)
        {
            // TapMain clamps while a unit is held, so dragging off the grid picks an edge cell.
            // This needs a built grid: with zero columns the upper bound is -1 and Math.Clamp
            // throws.
            col = Math.Clamp(col, 0, columns - 1);
            row = Math.Clamp(row, 0, m_currentStageSizeY - 1);
            return GetPlayerCell(col, row);
        }
        if (col < 0 || row < 0 || col > columns - 1 || row > m_currentStageSizeY - 1) return null;
        return GetPlayerCell(col, row);
    }

    public StageCell? GetPlayerCell(int x, int y) => m_playerCell.GetValueOrDefault(CreateKey(x, y));

    public StageCell? GetEnemyCell(int x, int y) => m_enemyCell.GetValueOrDefault(CreateKey(x, y));

    /// <summary>
    /// Hands out the live dictionary. CreateCell replaces it, so fetch it again after a rebuild.
    /// </summary>
    public Dictionary<int, StageCell> GetPlayerCells() => m_playerCell;

    /// <summary>Enemy cells (for the board's own views and checks).</summary>
    internal Dictionary<int, StageCell> GetEnemyCells() => m_enemyCell;

    public void CreateCharacter(CharacterType characterType, bool isEnemy, int x, int y)
    {
        if (!m_characterGenerator.IsPresent()) return;
        // Checked first so that a layout naming a cell outside the grid does not leave a unit counted but unplaced.
        var cell = isEnemy ? GetEnemyCell(x, y) : GetPlayerCell(x, y);
        if (!cell.IsPresent())
        {
            Log.Error($"CreateCharacter: no cell ({x}, {y}) in the {(isEnemy ? "enemy" : "player")} area.");
            return;
        }
        // A save file or layout naming a kind without parameters would throw here on every launch and hold the
        // game at loading for good; that entry is skipped instead.
        int kind = (int)characterType;
        if (kind < 0 || kind >= m_characterGenerator.CharaParams.Count)
        {
            Log.Error($"CreateCharacter: no parameters for kind {kind} at ({x}, {y}).");
            return;
        }
        // Fetched before the cell is cleared, so a missing parameter set leaves the present
        // occupant in place.
        var param = m_characterGenerator.GetCharacterParam(characterType, true);
        if (param is null) return;
        // A saved unit restored onto a cell the layout already filled takes it; the layout's unit goes back to its pool.
        if (!isEnemy) m_characterGenerator.DisplaceFromCell(cell);
        var unit = m_characterGenerator.Generate((int)characterType, isEnemy);
        if (!unit.IsPresent()) return;
        // A merge in TapMain passes true and the merged unit's level as the last two arguments;
        // plain placement passes false and -1.
        unit.SetParam(cell, param, isEnemy, false, -1);
        m_characterGenerator.SetLaneDataList(unit, isEnemy, null);
        // Units bought in the merge phase appear with an effect; units placed while a stage loads do not.
        var main = GameMain.Instance;
        if (isEnemy || !main.IsPresent() || main.CurrentState != GameMain.GameState.Title) return;
        var effectManager = EffectManager.Instance;
        if (effectManager.IsPresent()) effectManager.PlayEffect(EffectParam.EffectType.Generate, unit.Transform.Position, null, 0f);
    }

    public void CreatePresentBox(int x, int y)
    {
        if (!m_characterGenerator.IsPresent()) return;
        // Boxes stand on enemy cells only. The lookup precedes generation so that no box is
        // created without a cell to hold it.
        var cell = GetEnemyCell(x, y);
        if (!cell.IsPresent())
        {
            Log.Error($"CreatePresentBox: no cell ({x}, {y}) in the enemy area.");
            return;
        }
        var box = m_characterGenerator.GeneratePresentBox();
        if (!box.IsPresent()) return;
        box.SetCell(cell);
        m_characterGenerator.SetLaneDataList(null, false, box);
    }

    public void HideCellGrid()
    {
        foreach (var cell in m_playerCell.Values) cell.HideCell(0.5f);
    }

    /// <summary>
    /// Unique only while x is within 0 to columns - 1: with 5 columns, (5, 0) and (0, 1) both give
    /// 5.
    /// </summary>
    private int CreateKey(int x, int y) => x + y * m_currentStageSizeX;

    private void InitDicCell()
    {
        foreach (var cell in m_playerCell.Values) Objects.Destroy(cell.GameObject);
        foreach (var cell in m_enemyCell.Values) Objects.Destroy(cell.GameObject);
        m_playerCell = new Dictionary<int, StageCell>();
        m_enemyCell = new Dictionary<int, StageCell>();
    }
}
