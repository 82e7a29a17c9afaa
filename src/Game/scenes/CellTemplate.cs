/*
 * Supplies the template for a board cell: its factory puts a StageCell and its box collider on one
 * object, then hangs two flat sprites, cursor and grid, under it.
 */
using System.Numerics;
using MergeLanes.Engine;

/// <summary>One board cell: a thin collider on the tap layer, a cursor highlight and a grid frame lying on the ground.</summary>
internal static class CellTemplate
{
    internal const int TAP_LAYER = 10;

    internal static ObjectTemplate<StageCell> Create(CellParam cellParam) => new("StageCell", () =>
    {
        var obj = new GameObject("StageCell") { Layer = TAP_LAYER };
        var cell = obj.AddComponent<StageCell>();
        cell.m_cellParam = cellParam;
        cell.m_collider = obj.AddComponent<BoxCollider>();
        // Alpha 0 keeps the highlight invisible at first. Height 0.002 and order 1 place it over
        // the grid, at 0.001 and 0.
        cell.m_cursor = FlatSprite(obj.Transform, "Cursor", new Color(1f, 0.95f, 0.5f, 0f), 0.002f, 1);
        cell.m_grid = FlatSprite(obj.Transform, "Grid", new Color(1f, 1f, 1f, 0.55f), 0.001f, 0);
        return cell;
    });

    private static SpriteRenderer FlatSprite(Transform parent, string name, Color color, float height, int order)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // Turned 90° about x, the sprite's x-y plane lies flat on the ground.
        obj.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Color = color;
        sprite.SortingOrder = order;
        return sprite;
    }
}
