/*
 * Ties a coin box to a stage cell and, when hit, plays the pickup feedback and has
 * CharacterGenerator remove it.
 */
using Common.AudioManagment;
using Common.EffectManagment;
using MergeLanes.Engine;

/// <summary>A coin box on an enemy cell of its lane; the lane's leading unit opens it on reaching its line.</summary>
public class PresentBox : Behaviour, ILaneObj
{
    private StageCell? m_parentCell;
    internal int m_GetMoneyValue = 100;

    public StageCell? ParentCell => m_parentCell.OrNull();

    public void Init(StageCell cell) => SetCell(cell);

    public void SetCell(StageCell cell)
    {
        // The old cell lets go first, so it does not keep a box that has moved on. The lane lists
        // are not updated here.
        if (m_parentCell.IsPresent()) m_parentCell.RemovePresentBox();
        m_parentCell = cell;
        ResetPos();
    }

    public void ResetPos()
    {
        if (m_parentCell.IsPresent()) m_parentCell.StandOn(Transform);
    }

    public void Hit()
    {
        var position = Transform.Position;
        var audioManager = AudioManager.Instance;
        if (audioManager.IsPresent()) audioManager.PlaySE(SEParam.SEType.GetItem);
        var effectManager = EffectManager.Instance;
        if (effectManager.IsPresent()) effectManager.PlayEffect(EffectParam.EffectType.GetPresent, position, null, 0f);
        var gameMain = GameMain.Instance;
        if (gameMain.IsPresent()) gameMain.GenerateGetMoneyUI(position, m_GetMoneyValue);
        var characterGenerator = CharacterGenerator.Instance;
        // Comes last because it destroys this object.
        if (characterGenerator.IsPresent()) characterGenerator.DeletePresentBox(this);
    }

    /// <summary>
    /// Only destroys the object; removal goes through DeletePresentBox, which also updates the
    /// counter and lists.
    /// </summary>
    public void Delete() => Objects.Destroy(GameObject);
}
