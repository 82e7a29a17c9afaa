using System.Numerics;
using MergeLanes.Engine;

/// <summary>The board's part of the main scene: the cell template with its sprites and tap collider, and the merge input.</summary>
internal static class BoardBuilder
{
    internal const int TAP_LAYER = 10;
    private const float CELL_FLATTEN = 0.001f;

    // Drawn once per process: a soft rounded square for the cursor and a rounded frame for the grid.
    // The grid sprite is drawn 1.9 cells large, so its frame lies in the middle half of the texture.
    private static readonly Lazy<Sprite> s_cursor = new(() => new Sprite("CellCursor",
        SpriteShapes.Fill("CellCursor", 64, 96, 14f, 12f, _ => Color.White)));
    private static readonly Lazy<Sprite> s_grid = new(() => new Sprite("CellGrid",
        SpriteShapes.Outline("CellGrid", 152, 228, 0.5f, 9f, 4f, Color.White)));

    // The keyboard's cell cursor: a bold frame, tinted, that stands out from the thin grid.
    private static readonly Lazy<Sprite> s_cellCursorFrame = new(() => new Sprite("CellCursorFrame",
        SpriteShapes.Outline("CellCursorFrame", 80, 120, 0.96f, 10f, 9f, Color.White)));
    private static readonly Color CellCursorColor = new(1f, 0.85f, 0.1f);

    internal static ObjectTemplate<StageCell> CellTemplate(CellParam cellParam) => new("StageCell", () =>
    {
        var obj = new GameObject("StageCell") { Layer = TAP_LAYER };
        // Flattened so the tap collider is a ten-thousandth thick in the world: a slanted ray near the shared
        // edge of two neighbouring boxes would otherwise pass through both, and two hits end a drag.
        obj.Transform.LocalScale = new Vector3(1f, CELL_FLATTEN, 1f);
        var cell = obj.AddComponent<StageCell>();
        cell.m_cellParam = cellParam;
        cell.m_collider = obj.AddComponent<BoxCollider>();
        cell.m_cursor = FlatSprite(obj.Transform, "Cursor", s_cursor.Value, new Color(1f, 1f, 1f, 0f), 0.002f, 1);
        cell.m_grid = FlatSprite(obj.Transform, "Grid", s_grid.Value, new Color(1f, 1f, 1f, 1f), 0.001f, 0);
        return cell;
    });

    /// <summary>The merge interaction and its ray cast from the board camera.</summary>
    internal static TapMain BuildTapMain(Camera boardCamera)
    {
        var obj = new GameObject("TapMain");
        var raycast = obj.AddComponent<TapRaycast>();
        raycast.m_mainCamera = boardCamera;
        var tap = obj.AddComponent<TapMain>();
        tap.m_tapRaycast = raycast;
        tap.m_dropFeedback = obj.AddComponent<DropFeedback>();
        tap.m_dropFeedback.m_refusedGlow = UnitMaterials.Refused;
        tap.m_cellCursor = BuildCellCursor();
        return tap;
    }

    private static CellCursor BuildCellCursor()
    {
        var obj = new GameObject("CellCursor");
        var cursor = obj.AddComponent<CellCursor>();
        // Above the cell's own highlight and grid, which lie at 0.002 and 0.001.
        cursor.m_frame = FlatSprite(obj.Transform, "Frame", s_cellCursorFrame.Value, CellCursorColor, 0.003f, 2);
        cursor.m_frame.GameObject.SetActive(false);
        return cursor;
    }

    // Sprites lie in their local x-y plane: turned 90° about x they lie flat on the ground.
    private static SpriteRenderer FlatSprite(Transform parent, string name, Sprite sprite, Color color, float height, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        obj.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Color = color;
        renderer.SortingOrder = order;
        return renderer;
    }
}
