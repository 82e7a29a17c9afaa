using System.Numerics;
using MergeLanes.Engine;

/// <summary>Sizes a road piece from a field size of its own.</summary>
public class TestField : Behaviour
{
    internal Vector3 m_FieldSize = new(10f, 1f, 10f);
    internal Road? m_Road;

    public void SetScale()
    {
        if (m_Road.IsPresent()) m_Road.SetScale(m_FieldSize);
    }
}
