using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.UI;

/// <summary>
/// Puts a unit object together around a built model: the unit with every template field wired,
/// its body and collider, the hidden gauge and level number, and the anchors for effects and labels.
/// </summary>
internal static class UnitTemplateBuilder
{
    internal const string PLAYER_TAG = "Player";
    internal const string ENEMY_TAG = "Enemy";

    internal static readonly Color PLAYER_GAUGE_COLOR = new(0.3f, 0.9f, 0.35f);
    internal static readonly Color ENEMY_GAUGE_COLOR = new(0.95f, 0.22f, 0.2f);

    /// <summary>Width and height of a full health bar's sprite before the gauge's own scale of 2 × 0.5.</summary>
    private static readonly Vector2 s_barSize = new(0.3f, 0.16f);

    internal static Character Build(string name, float size, bool isEnemy, Func<Transform, UnitModel> buildModel)
    {
        var root = new GameObject(name) { Tag = isEnemy ? ENEMY_TAG : PLAYER_TAG };
        var unit = root.AddComponent<Character>();

        var modelObj = new GameObject("Model");
        modelObj.Transform.SetParent(root.Transform, false);
        modelObj.Transform.LocalScale = new Vector3(size);
        var model = buildModel(modelObj.Transform);

        // The animator and the unit's controller share the model root, where the clip events look for receivers.
        var animator = modelObj.AddComponent<Animator>();
        animator.Controller = isEnemy ? UnitControllers.Enemy : UnitControllers.Player;
        var controller = modelObj.AddComponent<AnimController>();
        controller.m_animCompanion = animator;
        controller.m_Character = unit;

        unit.m_animController = new[] { controller };
        unit.m_DefaultMats = (Material[])model.DefaultMats.Clone();
        unit.m_WeaponDefaultMats = (Material[])model.WeaponDefaultMats.Clone();
        // Only enemies get their colours back when handed out again, so only they turn grey as they fall.
        unit.m_DeathMat = isEnemy ? UnitMaterials.Death : null;
        unit.m_ModelColorMeshes = model.Parts.Color.ToArray();
        unit.m_ModelWhiteMeshes = model.Parts.White.ToArray();
        unit.m_outLines = model.OutLines;
        unit.m_WeaponModelMeshes = model.Parts.Weapon.ToArray();
        unit.m_WeaponOutLines = model.WeaponOutLines;
        unit.m_blinking = model.Blinking;

        var body = root.AddComponent<Rigidbody>();
        // Players never fall; enemies are frozen by the game until they are knocked off the road.
        body.IsKinematic = !isEnemy;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        unit.m_rigidBody = body;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.6f, model.TopHeight, 0.6f) * size;
        collider.Center = new Vector3(0f, model.TopHeight * 0.5f * size, 0f);
        collider.Enabled = false;
        unit.m_collider = collider;

        float top = model.TopHeight * size;
        unit.m_gage = BuildGauge(root.Transform, top + 0.18f);
        unit.m_levelTMP = BuildLevelNumber(root.Transform, top + 0.32f);
        unit.m_LevelChasePos = ModelKit.Node(root.Transform, "LevelChasePos", new Vector3(0f, top + 0.05f, 0f));
        unit.m_AttackEffectPos = ModelKit.Node(root.Transform, "AttackEffectPos", model.StrikePoint * size);
        unit.m_BulletShotTrans = ModelKit.Node(root.Transform, "BulletShotTrans", new Vector3(0f, 0.5f, 0.4f) * size);
        return unit;
    }

    private static HPBar BuildGauge(Transform root, float height)
    {
        var gaugeObj = new GameObject("HPBar");
        gaugeObj.Transform.SetParent(root, false);
        gaugeObj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var gauge = gaugeObj.AddComponent<HPBar>();
        gauge.m_enemyColor = ENEMY_GAUGE_COLOR;

        var bar = new GameObject("Gage");
        bar.Transform.SetParent(gaugeObj.Transform, false);
        bar.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var sprite = bar.AddComponent<SpriteRenderer>();
        sprite.Sprite = UnitTextures.Bar;
        sprite.Size = s_barSize;
        sprite.Color = PLAYER_GAUGE_COLOR;
        gauge.m_gage = sprite;

        // No part of the game shows the gauge; it stays hidden from the start.
        gaugeObj.SetActive(false);
        return gauge;
    }

    private static CountUILabel BuildLevelNumber(Transform root, float height)
    {
        var labelObj = new GameObject("LevelNumber");
        labelObj.Transform.SetParent(root, false);
        labelObj.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var label = labelObj.AddComponent<CountUILabel>();
        // Laid out in text pixels, scaled down to world size.
        labelObj.Transform.LocalScale = new Vector3(0.01f);
        var text = UiFactory.CreateText(labelObj.Transform, "Text", "Lv.1", new Vector2(120f, 40f), 36);
        text.Color = Color.White;
        label.m_Text = text;
        label.m_Target = labelObj.Transform;
        labelObj.SetActive(false);
        return label;
    }
}
