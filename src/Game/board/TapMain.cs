using System.Numerics;
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// The merge interaction, stepped by the main controller during the merge phase: lift a unit, carry it
/// over the board, and drop it on a free cell, back on its own, or on an equal unit to merge the two.
/// </summary>
public class TapMain : Behaviour
{
    public enum State
    {
        none = 0,
        Init = 1,
        TapDown = 2,
        Tap = 3,
        TapUp = 4,
        MAX = 5,
    }

    internal TapRaycast? m_tapRaycast;
    internal float m_tapCharaY = 1.0f;
    internal DropFeedback? m_dropFeedback;
    internal CellCursor? m_cellCursor;
    private State m_state = State.Init;
    private Character? m_targetCharacter;
    private StageCell? m_downCell;
    private StageCell? m_upCell;
    private Character? m_stageOutLineCharacter;

    // The unit was picked up with the cell cursor: it follows the cursor, not the pointer, until dropped.
    private bool m_isCursorCarry;
    private Func<State>?[] m_func = Array.Empty<Func<State>?>();

    public State CurrentState => m_state;

    /// <summary>A unit picked up with the cell cursor is being carried.</summary>
    public bool IsCursorCarry => m_state == State.Tap && m_isCursorCarry;

    protected override void Awake()
    {
        m_state = State.Init;
        m_func = new Func<State>?[(int)State.MAX];
        m_func[(int)State.Init] = Init;
        m_func[(int)State.TapDown] = TapDown;
        m_func[(int)State.Tap] = Tap;
        m_func[(int)State.TapUp] = TapUp;
    }

    public void _Update()
    {
        var func = m_func[(int)m_state];
        if (func is null) return;
        var next = func();
        if (next != State.none && next != m_state) m_state = next;
    }

    public void ChangeState(State state) => m_state = state;

    /// <summary>
    /// Ends a drag without a drop: the unit goes back onto its own cell and the machine waits for a new
    /// touch. The merge phase can end while a unit is held (the title overlay lets touches through while
    /// it fades out); without this the unit would start the run in the air and the machine would resume
    /// the stale drag at the next merge phase.
    /// </summary>
    public void CancelDrag()
    {
        if (m_state != State.Tap) return;
        if (m_targetCharacter.IsPresent())
        {
            m_targetCharacter.ResetPos();
            m_targetCharacter.SetOutLine(false);
        }
        if (m_stageOutLineCharacter.IsPresent()) m_stageOutLineCharacter.SetOutLine(false);
        m_targetCharacter = null;
        m_downCell = null;
        m_upCell = null;
        m_stageOutLineCharacter = null;
        m_isCursorCarry = false;
        m_state = State.TapDown;
    }

    /// <summary>Ends a drag of the pointer's as <see cref="CancelDrag"/> does; a unit carried with the keys stays carried.</summary>
    public void CancelPointerDrag()
    {
        if (!m_isCursorCarry) CancelDrag();
    }

    private State Init()
    {
        m_stageOutLineCharacter = null;
        return State.TapDown;
    }

    private State TapDown()
    {
        var main = GameMain.Instance;
        if (!main.IsPresent() || !m_tapRaycast.IsPresent()) return State.none;
        if (m_cellCursor.IsPresent() && m_cellCursor.IsSubmitOnCell)
        {
            var cell = m_cellCursor.GetCell(main.Stage);
            return cell.IsPresent() && !m_tapRaycast.IsCoveredByUi(cell.Transform.Position) ? PickUp(cell, cursor: true) : State.none;
        }
        var input = main.GetGameInput();
        if (!input.IsTapDown) return State.none;
        // A touch on a button or a blocking overlay belongs to the UI, not to the board beneath it.
        var events = EventSystem.Current;
        if (events is not null && events.IsPointerOverUI(new Vector2(input.TapPos.X, input.TapPos.Y))) return State.none;
        if (!m_tapRaycast.Raycast(out var hitPos)) return State.none;
        var stage = main.Stage;
        if (!stage.IsPresent()) return State.none;
        return PickUp(stage.GetPlayerCellFromPosition(hitPos, false), cursor: false);
    }

    private State PickUp(StageCell? cell, bool cursor)
    {
        m_downCell = cell;
        if (!m_downCell.IsPresent()) return State.none;
        m_targetCharacter = m_downCell.GetCharacter();
        if (!m_targetCharacter.IsPresent()) return State.none;
        if (m_dropFeedback.IsPresent()) m_dropFeedback.Stop();
        m_targetCharacter.SetOutLine(true);
        m_isCursorCarry = cursor;
        return State.Tap;
    }

    private State Tap()
    {
        var target = m_targetCharacter.OrNull();
        var main = GameMain.Instance;
        if (!target.IsPresent() || !main.IsPresent() || !m_tapRaycast.IsPresent())
        {
            Forget();
            return State.TapUp;
        }
        if (m_isCursorCarry) return CursorCarry(target, main.Stage);
        if (m_tapRaycast.Raycast(out var hitPos))
        {
            Hold(target, hitPos, main.Stage);
            return State.none;
        }
        Drop(target);
        Forget();
        return State.TapUp;
    }

    // The carried unit hovers over the cursor's cell, as over the finger's; a second press drops it there.
    private State CursorCarry(Character target, Stage? stage)
    {
        var cell = m_cellCursor.IsPresent() ? m_cellCursor.GetCell(stage) : null;
        if (cell.IsPresent()) Hold(target, cell.Transform.Position, stage);
        if (!m_cellCursor.IsPresent() || !m_cellCursor.IsSubmitOnCell) return State.none;
        Drop(target);
        Forget();
        return State.TapUp;
    }

    private State TapUp() => State.TapDown;

    private void Hold(Character target, Vector3 hitPos, Stage? stage)
    {
        target.Transform.Position = hitPos + Vector3.UnitY * m_tapCharaY;
        m_upCell = stage.IsPresent() ? stage.GetPlayerCellFromPosition(hitPos, true) : null;
        if (m_stageOutLineCharacter.IsPresent()) m_stageOutLineCharacter.SetOutLine(false);
        target.SetOutLine(true);
        if (!m_upCell.IsPresent()) return;
        m_upCell.AddAlpha();
        var other = m_upCell.GetCharacter();
        // The highlight turns red over a unit the dragged one cannot merge with.
        m_upCell.SetCursorRefused(other.IsPresent() && other != target && !CanMerge(target, other));
        if (other.IsPresent() && CanMerge(target, other))
        {
            other.SetOutLine(true);
            m_stageOutLineCharacter = other;
        }
    }

    private void Drop(Character target)
    {
        m_stageOutLineCharacter = null;
        var upCell = m_upCell.OrNull();
        var downCell = m_downCell.OrNull();
        // Released before any cell was hovered: the unit has not left its cell, so it just settles back.
        if (!upCell.IsPresent() || !downCell.IsPresent())
        {
            target.ResetPos();
            target.SetOutLine(false);
            return;
        }
        var other = upCell.GetCharacter();
        if (!other.IsPresent() || upCell == downCell)
        {
            target.SetCell(upCell);
            upCell.SetCharacter(target);
            var characterGenerator = CharacterGenerator.Instance;
            if (characterGenerator.IsPresent()) characterGenerator.ChangeLaneDataList(target, downCell, upCell);
            var gameMain = GameMain.Instance;
            if (gameMain.IsPresent()) gameMain.GenerateListUpdate();
            if (other.IsPresent()) other.SetOutLine(false);
        }
        else
        {
            if (CanMerge(target, other)) Merge(target, other, downCell, upCell);
            else if (m_dropFeedback.IsPresent()) m_dropFeedback.Refuse(target, target.Transform.Position);
            else target.ResetPos();
            other.SetOutLine(false);
        }
        target.SetOutLine(false);
    }

    // Equal kinds with a next level merge; units are never swapped.
    private static bool CanMerge(Character dragged, Character other) =>
        other.Param is { } param && param.LevelUpModel != CharacterType.none && other.CharacterType == dragged.CharacterType;

    private void Merge(Character target, Character other, StageCell downCell, StageCell upCell)
    {
        var generator = CharacterGenerator.Instance;
        var main = GameMain.Instance;
        var otherParam = other.Param!;
        var levelUpModel = otherParam.LevelUpModel;
        downCell.RemoveCharacter();
        upCell.RemoveCharacter();
        other.Disable(true);
        target.Disable(true);
        if (main.IsPresent()) main.UpdateButtonLook();
        if (!generator.IsPresent()) return;
        var merged = generator.Generate((int)levelUpModel, false);
        var param = generator.GetCharacterParam(levelUpModel, true);
        if (!merged.IsPresent() || param is null) return;
        merged.SetParam(upCell, param, false, true, otherParam.Level);
        generator.SetLaneDataList(merged, false, null);
        if (main.IsPresent()) main.GenerateListUpdate();
        if (levelUpModel is CharacterType.Player_2 or CharacterType.Player_3 or CharacterType.Player_4)
        {
            var effectManager = EffectManager.Instance;
            if (effectManager.IsPresent()) effectManager.PlayEffect(EffectParam.EffectType.Merge, merged.Transform.Position, null, 0f);
        }
        var title = main.IsPresent() ? main.TitleUi : null;
        if (title.IsPresent()) title.HideFinger();
        PlaySe(levelUpModel);
        if (m_dropFeedback.IsPresent()) m_dropFeedback.Pop(merged);
    }

    private static void PlaySe(CharacterType type)
    {
        var sound = type switch
        {
            CharacterType.Player_2 => SoundPlayer.SoundType.LevelUp_Lv2,
            CharacterType.Player_3 => SoundPlayer.SoundType.LevelUp_Lv3,
            CharacterType.Player_4 => SoundPlayer.SoundType.LevelUp_Lv4,
            _ => (SoundPlayer.SoundType)0,
        };
        if (sound == 0) return;
        var player = SoundPlayer.Instance;
        if (player.IsPresent()) player.Play(sound);
    }

    private void Forget()
    {
        m_isCursorCarry = false;
        m_upCell = null;
        m_downCell = null;
        m_targetCharacter = null;
    }
}
