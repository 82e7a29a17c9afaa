using MergeLanes.Engine;

/// <summary>The HUD's sprites, drawn by code once per process.</summary>
internal static class HudTextures
{
    private static readonly Lazy<Sprite> s_buttonColor = new(() => Button("RecruitButton_Color",
        new Color(1f, 0.70f, 0.22f), new Color(0.93f, 0.42f, 0.10f)));
    private static readonly Lazy<Sprite> s_buttonGray = new(() => Button("RecruitButton_Gray",
        new Color(0.66f, 0.66f, 0.68f), new Color(0.46f, 0.46f, 0.50f)));
    private static readonly Lazy<Sprite> s_panel = new(() => new Sprite("CounterPanel",
        SpriteShapes.Fill("CounterPanel", 192, 64, 30f, 1.5f, _ => new Color(0f, 0f, 0f, 0.4f))));
    // Blue for the player's side, red for the enemy's: the two read apart at a glance, also side by side in a fight.
    private static readonly Lazy<Sprite> s_badge = new(() => new Sprite("LevelBadge", MakeBadge("LevelBadge", new Color(0.10f, 0.36f, 0.86f))));
    private static readonly Lazy<Sprite> s_enemyBadge = new(() => new Sprite("EnemyLevelBadge", MakeBadge("EnemyLevelBadge", new Color(0.80f, 0.12f, 0.14f))));
    private static readonly Lazy<Sprite> s_coin = new(() => new Sprite("CoinIcon", EffectTextures.Coin));

    internal static Sprite ButtonColor => s_buttonColor.Value;
    internal static Sprite ButtonGray => s_buttonGray.Value;
    internal static Sprite Panel => s_panel.Value;
    internal static Sprite Badge => s_badge.Value;
    internal static Sprite EnemyBadge => s_enemyBadge.Value;
    internal static Sprite Coin => s_coin.Value;

    // Lighter at the top, darker at the bottom, with a darker lip along the bottom edge.
    private static Sprite Button(string name, Color top, Color bottom) => new(name,
        SpriteShapes.Fill(name, 256, 96, 30f, 1.5f, h => h < 0.12f ? Color.Lerp(bottom, Color.Black, 0.25f) : Color.Lerp(bottom, top, h)));

    private static Texture2D MakeBadge(string name, Color face)
    {
        const int n = 64;
        var tex = SpriteShapes.Fill(name, n, n, 18f, 1.5f, _ => Color.White);
        var inner = new System.Numerics.Vector2(n * 0.5f - 5f);
        var centre = new System.Numerics.Vector2(n * 0.5f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = SpriteShapes.RoundedRectDistance(x, y, centre, inner, 13f);
                float t = Mathf.Clamp01(0.5f - d);
                var rim = tex.GetPixel(x, y);
                tex.SetPixel(x, y, Color.Lerp(rim, face, t).WithAlpha(rim.A));
            }
        tex.Apply();
        return tex;
    }
}
