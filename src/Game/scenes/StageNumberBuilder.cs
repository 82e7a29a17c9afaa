/*
 * Builds the stage badge, pinned to the HUD's top-left corner, and returns the StageNumberUi
 * placed on it. The caption hangs from the badge's top edge, and below it a scaled row carries the
 * ImageNo that draws the digits. StageNumberUi reaches the digits through m_No; no number is set
 * here.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>The HUD's stage badge in the top-left corner: "STAGE" over the stage number in digit sprites.</summary>
internal static class StageNumberBuilder
{
    private static readonly Vector2 BadgeSize = new(190f, 176f);
    private static readonly Color LabelColor = new(1f, 0.93f, 0.55f);
    private static readonly Color BadgeColor = new(0f, 0f, 0f, 0.45f);

    // The digit artwork is drawn large; the row is scaled to fit the badge.
    private const float DIGIT_SCALE = 0.82f;
    /// <summary>
    /// Measured before the row's scale: 76 × 0.82 is about 62 units, so three digit steps take
    /// about 187 of the badge's 190.
    /// </summary>
    private const float DIGIT_SPAN = 76f;

    internal static StageNumberUi Build(Transform hud)
    {
        var badge = UiFactory.CreateImage(hud, "StageNumber", BadgeSize, BadgeColor, UiSprites.Panel);
        badge.Type = Image.ImageType.Sliced;
        badge.RaycastTarget = false;
        ((RectTransform)badge.Transform).SetLayout(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
            BadgeSize, new Vector2(24f, -42f));

        var label = UiFactory.CreateText(badge.Transform, "Label", "STAGE", new Vector2(BadgeSize.X, 50f), 38);
        LocalizedLabel.Attach(label);
        label.Color = LabelColor;
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
        ((RectTransform)label.Transform).SetLayout(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(BadgeSize.X, 50f), new Vector2(0f, -6f));

        var row = RectTransform.Create("No", badge.Transform);
        // A point of no size, 64 above the badge's bottom edge, around which the digits are
        // centred. The caption's lower edge is 120 above the bottom, so the digits sit near the
        // middle of the space left.
        row.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0f, 64f));
        row.LocalScale = new Vector3(DIGIT_SCALE, DIGIT_SCALE, 1f);
        var no = row.GameObject.AddComponent<ImageNo>();
        no.m_spriteList = DigitSprites.List;
        no._textSpan = DIGIT_SPAN;
        no._layoutType = SpriteNo<Image>.LayoutType.Center;

        var ui = badge.GameObject.AddComponent<StageNumberUi>();
        ui.m_No = no;
        return ui;
    }
}
