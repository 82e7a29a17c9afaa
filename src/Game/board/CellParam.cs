/// <summary>Cell size and cursor fade times; the working copies are taken when the asset is loaded.</summary>
public class CellParam
{
    internal float m_addTime = 0.25f;
    internal float m_subTime = 0.25f;
    internal float m_cellSizeX = 1.0f;
    internal float m_cellSizeY = 1.5f;

    private float _addTime;
    private float _subTime;
    private float _cellSizeX;
    private float _cellSizeY;

    public CellParam()
    {
        OnEnable();
    }

    public float AddTime => _addTime;
    public float SubTime => _subTime;
    public float CellSizeX => _cellSizeX;
    public float CellSizeY => _cellSizeY;

    /// <summary>Takes the working copies; call again after changing the asset's values.</summary>
    public void OnEnable()
    {
        _addTime = m_addTime;
        _subTime = m_subTime;
        _cellSizeX = m_cellSizeX;
        _cellSizeY = m_cellSizeY;
    }
}
