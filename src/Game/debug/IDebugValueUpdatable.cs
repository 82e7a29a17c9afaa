/// <summary>A debug control that shows a value read through a getter.</summary>
public interface IDebugValueUpdatable
{
    /// <summary>Re-reads the value and shows it; forced, the change handling runs even when the shown value already matches.</summary>
    void UpdateValue(bool isForceUpdate);
}
