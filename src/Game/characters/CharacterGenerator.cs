/*
 * Brings units in from the pool of their kind and boxes from a template, and records each in a
 * counter, a flat list and a lane table. Init comes first, as it resets the pools and builds the
 * parameter records. Generate and GeneratePresentBox fill only the counter and the list; once the
 * caller has set a cell, SetLaneDataList makes the object visible to the lane queries. Disable and
 * DeletePresentBox undo all of this and find the lane through ParentCell, so the cell must still
 * be set when they run.
 */
using Common.Singleton;
using MergeLanes.Engine;

/// <summary>Where units and present boxes come into play and leave it; keeps the counters, the parameter records and the five lanes.</summary>
public partial class CharacterGenerator : SingletonComponent<CharacterGenerator>
{
    /// <summary>
    /// Indexed by the kind's number, so the order of the pools matters; a slot may be empty.
    /// </summary>
    internal List<CharacterPool> m_poolList = new();
    /// <summary>
    /// Null tells Init that its set-up is still to do. Generate also creates this list, so Init has
    /// to run before the first Generate.
    /// </summary>
    private List<Character>? m_generatedCharacter;
    private List<PresentBox>? m_generatedPresentBox;
    internal ObjectTemplate<PresentBox>? m_presentBox;
    private List<CharacterParam> m_charaParam = new();
    private int m_generateCharacter;
    private int m_generateEnemy;
    private int m_generatePresentBox;
    internal ObjectTemplate<LevelUI>? m_LevelUI;
    /// <summary>
    /// The index is a cell's m_cellX, 0 to 4; the player row inside a lane is m_cellY, 0 to 2.
    /// </summary>
    private readonly LaneData[] m_LaneDatas = { new(), new(), new(), new(), new() };
    /// <summary>
    /// Only ever goes up, and Init does not reset it; the first unit gets 1.
    /// </summary>
    private int m_GenerateId;

    public LaneData[] LaneDatas => m_LaneDatas;

    /// <summary>Player units in play.</summary>
    public int GenerateCharacterCount => m_generateCharacter;

    /// <summary>Enemy units in play.</summary>
    public int GenerateEnemyCount => m_generateEnemy;

    public int GeneratePresentBoxCount => m_generatePresentBox;

    internal IReadOnlyList<Character> GeneratedCharacters => (IReadOnlyList<Character>?)m_generatedCharacter ?? Array.Empty<Character>();
    internal IReadOnlyList<PresentBox> GeneratedPresentBoxes => (IReadOnlyList<PresentBox>?)m_generatedPresentBox ?? Array.Empty<PresentBox>();
    internal IReadOnlyList<CharacterParam> CharaParams => m_charaParam;

    /// <summary>
    /// The null checks make a repeated call harmless to a running stage: counters, pools and lists
    /// are touched only while the matching list does not exist.
    /// </summary>
    public void Init()
    {
        if (m_generatedCharacter is null)
        {
            m_generateCharacter = 0;
            m_generateEnemy = 0;
            m_generatedCharacter = new List<Character>();
            foreach (var pool in m_poolList)
                if (pool.IsPresent()) pool.Init();
            BuildCharaParam();
        }
        if (m_generatedPresentBox is null)
        {
            m_generatePresentBox = 0;
            m_generatedPresentBox = new List<PresentBox>();
        }
    }

    private void BuildCharaParam()
    {
        // Replaced before the table is checked, so a missing table leaves an empty list, not null.
        m_charaParam = new List<CharacterParam>();
        var table = CharaParamTable.Instance;
        var rows = table.IsPresent() ? table.GetData() : null;
        if (rows is null)
        {
            Log.Error("CharacterGenerator: the character parameter table is not loaded.");
            return;
        }
        // GetCharacterParam uses a kind as a list position, which holds only in this order: rows
        // of kinds 2, 0, 1 become 0, 1, 2, so position 2 is kind 2. A gap in the kinds would shift
        // all later ones.
        rows.Sort(static (a, b) => a.CharacterType - b.CharacterType);
        foreach (var row in rows) m_charaParam.Add(new CharacterParam(row));
    }

    /// <summary>The shared record of a kind: by position (the list holds one record per kind from 0), or else the first with that model number.</summary>
    public CharacterParam? GetCharacterParam(CharacterType type, bool isDragDrop)
    {
        // There is no range check: a kind outside the list throws, while the search below returns
        // null for an unknown model.
        if (isDragDrop) return m_charaParam[(int)type];
        foreach (var param in m_charaParam)
            if (param.ModelId == (int)type) return param;
        return null;
    }

    /// <summary>
    /// The model number serves as the pool index. isEnemy only picks the counter here, and Disable
    /// picks it by the unit's own IsEnemy, so the two must agree or both counts drift.
    /// </summary>
    public Character? Generate(int modelId, bool isEnemy)
    {
        // A type without a pool or template is a set-up fault: say so rather than count a unit that never came.
        if (modelId < 0 || modelId >= m_poolList.Count || !m_poolList[modelId].IsPresent())
        {
            Log.Error($"CharacterGenerator: no pool for {(CharacterType)modelId}.");
            return null;
        }
        var unit = m_poolList[modelId].Generate();
        if (!unit.IsPresent())
        {
            Log.Error($"CharacterGenerator: the pool of {(CharacterType)modelId} has no template.");
            return null;
        }
        if (isEnemy) m_generateEnemy++; else m_generateCharacter++;
        // A unit reused from the pool gets a new number too, so the number marks one stay in play,
        // not the object.
        m_GenerateId++;
        m_generatedCharacter ??= new List<Character>();
        m_generatedCharacter.Add(unit);
        unit.GenerateId = m_GenerateId;
        return unit;
    }

    /// <summary>
    /// A unit takes precedence: the box is looked at only when no unit is given. Without a parent
    /// cell nothing is recorded.
    /// </summary>
    public void SetLaneDataList(Character? character, bool isEnemy, PresentBox? presentBox)
    {
        if (!character.IsPresent())
        {
            if (!presentBox.IsPresent()) return;
            var boxCell = presentBox.ParentCell;
            if (boxCell.IsPresent()) m_LaneDatas[boxCell.m_cellX].PresentBoxList.Add(presentBox);
            return;
        }
        var cell = character.ParentCell;
        if (!cell.IsPresent()) return;
        var lane = m_LaneDatas[cell.m_cellX];
        // Enemies are appended, so the order of these calls is the order in which
        // GetNextBattleTarget offers them; a player unit overwrites whatever its row held.
        if (isEnemy) lane.EnemyCharaList.Add(character);
        else lane.PlayerCharaList[cell.m_cellY] = character;
    }

    public void ChangeLaneDataList(Character character, StageCell beforeCell, StageCell afterCell)
    {
        // Clearing before writing keeps the unit listed when both cells are the same. The old slot
        // is emptied without checking who holds it.
        m_LaneDatas[beforeCell.m_cellX].PlayerCharaList[beforeCell.m_cellY] = null;
        m_LaneDatas[afterCell.m_cellX].PlayerCharaList[afterCell.m_cellY] = character;
    }

    /// <summary>
    /// Sends the unit standing on a cell back to its pool without a death, so that another unit can take the
    /// cell (a saved unit restored onto a cell the stage layout already filled). Does nothing on a free cell.
    /// </summary>
    public void DisplaceFromCell(StageCell cell)
    {
        var unit = cell.GetCharacter();
        if (!unit.IsPresent()) return;
        unit.Disable(true);
        cell.RemoveCharacter();
    }

    /// <summary>
    /// Boxes are not pooled: each is a new object, which has no cell until its Init is called.
    /// </summary>
    public PresentBox? GeneratePresentBox()
    {
        if (m_presentBox is null)
        {
            Log.Error("CharacterGenerator: no present box template.");
            return null;
        }
        m_generatePresentBox++;
        var box = m_presentBox.Instantiate(Transform);
        m_generatedPresentBox ??= new List<PresentBox>();
        m_generatedPresentBox.Add(box);
        return box;
    }

    /// <summary>
    /// Call it once per stay in play: the counter drops, and the pool takes the unit, without a
    /// check that it was still listed.
    /// </summary>
    public void Disable(Character character, bool isMerge)
    {
        var cell = character.ParentCell;
        if (character.IsEnemy)
        {
            m_generateEnemy--;
            if (cell.IsPresent()) m_LaneDatas[cell.m_cellX].EnemyCharaList.Remove(character);
        }
        else
        {
            m_generateCharacter--;
            // Another unit may already have taken this row; the slot is cleared only if it still
            // holds the leaving one.
            if (cell.IsPresent() && ReferenceEquals(m_LaneDatas[cell.m_cellX].PlayerCharaList[cell.m_cellY], character))
                m_LaneDatas[cell.m_cellX].PlayerCharaList[cell.m_cellY] = null;
        }
        m_generatedCharacter?.Remove(character);
        int type = (int)character.CharacterType;
        // The pool is found by CharacterType here but by model number in Generate, so both must be
        // equal for a unit to return to the pool it came from.
        if (type >= 0 && type < m_poolList.Count && m_poolList[type].IsPresent()) m_poolList[type].Disable(character, isMerge);
    }

    /// <summary>
    /// The lane entry goes before the object is destroyed, because it is found through the box's
    /// cell.
    /// </summary>
    public void DeletePresentBox(PresentBox presentBox)
    {
        m_generatePresentBox--;
        var cell = presentBox.ParentCell;
        if (cell.IsPresent()) RemoveBox(m_LaneDatas[cell.m_cellX].PresentBoxList, presentBox);
        if (m_generatedPresentBox is not null) RemoveBox(m_generatedPresentBox, presentBox);
        presentBox.Delete();
    }

    // By reference, as List.Remove does here, but without the equality comparer a process builds at its first call
    // for the type: the first box opened in a battle.
    private static void RemoveBox(List<PresentBox> boxes, PresentBox box)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            if (!ReferenceEquals(boxes[i], box)) continue;
            boxes.RemoveAt(i);
            return;
        }
    }

    public void DisableAllChara()
    {
        if (m_generatedCharacter is null) return;
        int n = m_generatedCharacter.Count;
        // Each Disable removes the unit from the list, so the next one is at index 0 again; a
        // rising index would skip every second unit. With false they leave as deaths, staying
        // visible for the death clip.
        for (int i = 0; i < n; i++) Disable(m_generatedCharacter[0], false);
    }

    /// <summary>
    /// Destroys only the units waiting in the pools. Those in play are not on a pool's stack, so
    /// they must go through DisableAllChara first to be included.
    /// </summary>
    public void UnActiveAllChara()
    {
        foreach (var pool in m_poolList)
            if (pool.IsPresent()) pool.DestroyGenerateChara();
    }

    public void DeleteAllPlesent()
    {
        if (m_generatedPresentBox is null) return;
        int n = m_generatedPresentBox.Count;
        // Index 0 again, since each deletion shortens the list.
        for (int i = 0; i < n; i++) DeletePresentBox(m_generatedPresentBox[0]);
    }

    /// <summary>
    /// Gives the earliest placed enemy still alive; a dead one can stay listed until it is
    /// disabled, so it is skipped.
    /// </summary>
    public Character? GetNextBattleTarget(int laneIndex)
    {
        foreach (var enemy in m_LaneDatas[laneIndex].EnemyCharaList)
            if (!enemy.IsDead) return enemy;
        return null;
    }

    public PresentBox? GetNextPresentBox(int laneIndex)
    {
        var boxes = m_LaneDatas[laneIndex].PresentBoxList;
        return boxes.Count > 0 ? boxes[0] : null;
    }

    /// <summary>
    /// Reads the counter, so a unit counts even before it has a cell.
    /// </summary>
    public bool ExistCharacter() => m_generateCharacter > 0;

    /// <summary>The run-end test: every lane whose front unit is alive has finished, and there is at least one such lane.</summary>
    public bool ExistEnemy()
    {
        int count = 0;
        foreach (var lane in m_LaneDatas)
        {
            Character? front = null;
            foreach (var unit in lane.PlayerCharaList)
            {
                if (!unit.IsPresent()) continue;
                front = unit;
                // The lowest occupied row is the front. If its unit is dead, the whole lane is
                // left out, even with a living unit behind it.
                break;
            }
            if (!front.IsPresent() || front.IsDead) continue;
            count++;
            if (!front.IsRungameEnd) return false;
        }
        // With no living front unit the answer is false, so an empty board does not count as
        // finished.
        return count > 0;
    }

    public bool ExistPresentBox() => m_generatePresentBox > 0;

    /// <summary>
    /// The label is not listed or counted here, so removing it is up to the caller.
    /// </summary>
    public LevelUI? GenerateLevelUI(Transform rectTrans)
    {
        if (m_LevelUI is null)
        {
            Log.Error("CharacterGenerator: no level label template.");
            return null;
        }
        return m_LevelUI.Instantiate(rectTrans);
    }
}
