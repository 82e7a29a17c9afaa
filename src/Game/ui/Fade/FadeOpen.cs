using Common.FadeManagment;
using MergeLanes.Engine;

/// <summary>Clears the screen once when its scene starts.</summary>
public sealed class FadeOpen : Behaviour
{
    protected override void Start()
    {
        var fade = FadeManager.Instance;
        if (fade.IsPresent()) fade.StartFade(0f);
    }
}
