/// <summary>
/// The one reset point for the game's per-thread statics, run when a world boots so that
/// a second game on the same thread starts clean.
/// </summary>
internal static class GameStatics
{
    [ThreadStatic] private static List<Action>? s_resets;

    /// <summary>Registers a reset that runs at the next boot on this thread (then forgotten).</summary>
    internal static void OnReset(Action reset) => (s_resets ??= new List<Action>()).Add(reset);

    internal static void ResetAll()
    {
        var resets = s_resets;
        s_resets = null;
        if (resets is not null)
            foreach (var reset in resets) reset();
        ResetFixedStatics();
    }

    /// <summary>Statics with no registration of their own; add yours here.</summary>
    private static void ResetFixedStatics()
    {
        GameMain.ResetStatics();
        ExternalIntegrationManager.ResetStatics();
        FadeMain.ResetStatics();
    }
}
