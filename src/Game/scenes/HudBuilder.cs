/*
 * Assembles the HUD tree in code and wires its parts into the GameUI component, which is returned
 * for the scene to connect further. Children are created in drawing order, so moving a block also
 * changes what covers what. The recruit button gets its feedback component and hint from a helper
 * once the button exists. Two templates build their objects from factories: the coin pop-up goes
 * to GameUI here, and the level label is handed to the character generator by MainStageScene.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The in-game HUD of the main scene (portrait, 1080×1920 reference): coin counter, recruit button, pop-ups and level labels.</summary>
internal static class HudBuilder
{
    /// <summary>
    /// Shared by the counter and the coin pop-up, so that both amounts keep the same colour.
    /// </summary>
    private static readonly Color CoinTextColor = new(1f, 0.93f, 0.55f);

    /// <summary>
    /// The caller passes the group that is held back while the camera moves, and sets m_stageBadge
    /// on the result afterwards.
    /// </summary>
    internal static GameUI Build(Transform canvas, Camera boardCamera)
    {
        var group = UiFactory.CreateGroup(canvas, "GameUI");
        var hud = group.GameObject.AddComponent<GameUI>();
        hud.m_MainCamera = boardCamera;

        // Labels first so that the counter, the button and the pop-ups draw over them.
        hud.m_LevelUIRoot = UiFactory.CreateStretched(group.Transform, "LevelUIRoot");

        var counter = UiFactory.CreateImage(group.Transform, "MoneyCounter", new Vector2(420f, 120f), Color.White, HudTextures.Panel);
        // The panel is display only, so it must not catch touches meant for what lies beneath it.
        counter.RaycastTarget = false;
        ((RectTransform)counter.Transform).SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(420f, 120f), new Vector2(0f, -50f));
        var counterCoin = UiFactory.CreateImage(counter.Transform, "Coin", new Vector2(90f, 90f), Color.White, HudTextures.Coin);
        counterCoin.RaycastTarget = false;
        ((RectTransform)counterCoin.Transform).SetLayout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(90f, 90f), new Vector2(70f, 0f));
        // The end point is the coin icon rather than the whole panel, so moving the icon moves
        // that point with it.
        hud.m_GetMoneyUIEndRect = counterCoin.Transform;
        // The coin is centred at 70 and 90 wide, so it ends at 115; the text starts at 125 and
        // ends at 415, just inside the 420 wide panel. A longer number or a larger font has little
        // room left.
        var money = UiFactory.CreateText(counter.Transform, "MoneyText", "0", new Vector2(290f, 100f), 68, TextAnchor.MiddleLeft);
        money.Color = CoinTextColor;
        money.FontStyle = FontStyle.Bold;
        ((RectTransform)money.Transform).SetLayout(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(290f, 100f), new Vector2(125f, 0f));
        hud.m_MoneyText = money;
        counter.GameObject.AddComponent<CoinCounterPunch>();

        // Starts with the gray sprite. This image keeps its raycast target, unlike the coin on it,
        // because it is the surface that takes the press.
        var buttonImage = UiFactory.CreateImage(group.Transform, "GenerateButton", new Vector2(440f, 165f), Color.White, HudTextures.ButtonGray);
        ((RectTransform)buttonImage.Transform).SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(440f, 165f), new Vector2(0f, 60f));
        var button = buttonImage.GameObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var priceCoin = UiFactory.CreateImage(buttonImage.Transform, "Coin", new Vector2(80f, 80f), Color.White, HudTextures.Coin);
        priceCoin.RaycastTarget = false;
        ((RectTransform)priceCoin.Transform).SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(80f, 80f), new Vector2(-95f, 4f));
        // The text's left edge is at -40 from the button's centre, 15 units after the coin, which
        // spans -135 to -55. It starts empty and is handed to GameUI as m_ButtonText.
        var price = UiFactory.CreateText(buttonImage.Transform, "Price", "", new Vector2(220f, 110f), 72, TextAnchor.MiddleLeft);
        price.FontStyle = FontStyle.Bold;
        price.Color = Color.White;
        ((RectTransform)price.Transform).SetLayout(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(220f, 110f), new Vector2(-40f, 4f));
        hud.m_Button = button;
        hud.m_ButtonText = price;
        // The order carries meaning: colour at index 0, gray at index 1. Swapping them would swap
        // the two looks for code that picks by index.
        hud.m_Sprites = new Sprite?[] { HudTextures.ButtonColor, HudTextures.ButtonGray };
        hud.m_recruitFeedback = RecruitFeedbackFor((RectTransform)buttonImage.Transform, group.Transform);

        hud.m_GetMoneyUIRoot = UiFactory.CreateStretched(group.Transform, "GetMoneyUIRoot");
        hud.m_GetMoneyUI = GetMoneyTemplate();
        return hud;
    }

    /// <summary>
    /// The shake of the recruit button and the hint that says why a tap bought nothing: above the run
    /// button, which is drawn over the HUD and would hide it, and below the board's back row.
    /// </summary>
    private static RecruitFeedback RecruitFeedbackFor(RectTransform button, Transform hud)
    {
        // Parented to the HUD and not to the button, so the button's shake does not carry the hint
        // along. Its lower edge is 445 above the bottom, while the button ends at 60 + 165 = 225.
        var hint = UiFactory.CreateText(hud, "RecruitHint", "", new Vector2(900f, 80f), 46, TextAnchor.MiddleCenter);
        hint.FontStyle = FontStyle.Bold;
        hint.Color = Color.White;
        hint.OutlineColor = new Color(0.45f, 0.05f, 0.05f);
        hint.OutlineWidth = 4f;
        hint.RaycastTarget = false;
        ((RectTransform)hint.Transform).SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(900f, 80f), new Vector2(0f, 445f));
        hint.GameObject.SetActive(false);
        // The component sits on the button because the hint starts inactive and could not run its
        // own routines.
        var feedback = button.GameObject.AddComponent<RecruitFeedback>();
        feedback.m_button = button;
        feedback.m_hint = hint;
        return feedback;
    }

    /// <summary>The "+N" coin pop-up.</summary>
    internal static ObjectTemplate<GetMoneyUI> GetMoneyTemplate() => new("GetMoneyUI", static () =>
    {
        // Runs once for each object the template builds, so the references set below belong to
        // that one pop-up. Measured from its centre, the coin covers -122 to -58 and the text -50
        // to 130, which is exactly the right edge of the 260 wide root.
        var rt = RectTransform.Create("GetMoneyUI");
        rt.SizeDelta = new Vector2(260f, 90f);
        var popup = rt.GameObject.AddComponent<GetMoneyUI>();
        var coin = UiFactory.CreateImage(rt, "Coin", new Vector2(64f, 64f), Color.White, HudTextures.Coin);
        coin.RaycastTarget = false;
        ((RectTransform)coin.Transform).AnchoredPosition = new Vector2(-90f, 0f);
        var text = UiFactory.CreateText(rt, "Text", "+0", new Vector2(180f, 90f), 60, TextAnchor.MiddleLeft);
        text.Color = CoinTextColor;
        text.FontStyle = FontStyle.Bold;
        ((RectTransform)text.Transform).AnchoredPosition = new Vector2(40f, 0f);
        popup.m_Text = text;
        // The text fills both roles here, so whatever is applied to m_Graphic does not reach the
        // coin; the level label uses its badge instead.
        popup.m_Graphic = text;
        return popup;
    });

    /// <summary>The level badge over a unit; it never takes touches, so units under it stay draggable.</summary>
    internal static ObjectTemplate<LevelUI> LevelLabelTemplate() => new("LevelUI", static () =>
    {
        var rt = RectTransform.Create("LevelUI");
        rt.SizeDelta = new Vector2(64f, 64f);
        var badge = rt.GameObject.AddComponent<Image>();
        badge.Sprite = HudTextures.Badge;
        badge.RaycastTarget = false;
        // The image, the label, its look and the canvas group share the root object, so
        // deactivating the root hides the whole badge.
        var label = badge.GameObject.AddComponent<LevelUI>();
        // The size given here is only a start: the text is stretched to the badge below and
        // follows it if the badge is resized.
        var text = UiFactory.CreateText(badge.Transform, "Text", "1", new Vector2(64f, 64f), 44);
        text.FontStyle = FontStyle.Bold;
        text.Color = Color.White;
        text.OutlineColor = new Color(0.05f, 0.06f, 0.16f);
        text.OutlineWidth = 3f;
        ((RectTransform)text.Transform).StretchToParent();
        label.m_Text = text;
        label.m_Graphic = badge;
        // The badge sits on the top of its unit's head, its lower edge just over the crown.
        label.m_CurrentRectOffset = new Vector2(0f, 26f);
        // The badge begins with the player's sprite, so the look needs both sprites to dress the
        // same label for an enemy.
        var look = rt.GameObject.AddComponent<LevelLabelLook>();
        look.m_label = label;
        look.m_badge = badge;
        // A group on the root covers the badge and its number together, so they fade as one.
        look.m_group = rt.GameObject.AddComponent<CanvasGroup>();
        look.m_playerBadge = HudTextures.Badge;
        look.m_enemyBadge = HudTextures.EnemyBadge;
        return label;
    });
}
