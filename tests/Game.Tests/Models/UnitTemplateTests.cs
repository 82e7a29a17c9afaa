/*
 * Inspects copies of the unit templates: whether their fields are wired, what is visible at first,
 * which materials they share, how large they are and where their anchors sit. Most tests spawn a
 * copy into a ModelWorld and read it directly, settling it first where the pose matters. TopOf and
 * WidthOf measure the meshes in world space, and IsUnder tells whether a part belongs to a unit;
 * TopOf and IsUnder are also open to other tests. The pool test checks that templates and
 * character types line up by index.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Game.Tests.Models;

public sealed class UnitTemplateTests
{
    [Theory]
    [MemberData(nameof(ModelWorld.UnitKinds), MemberType = typeof(ModelWorld))]
    public void Every_unit_template_comes_alive_with_every_field_wired(CharacterType type)
    {
        using var world = new ModelWorld();
        // Spawn is used without settling, so the wiring is judged as it comes from the template,
        // before any frame has run.
        var unit = world.Spawn(type);
        bool enemy = ModelWorld.IsEnemy(type);

        // A copy must carry the bare type name, with nothing appended by the copying.
        Assert.Equal(type.ToString(), unit.GameObject.Name);
        Assert.Equal(enemy ? "Enemy" : "Player", unit.GameObject.Tag);
        Assert.NotNull(unit.m_gage);
        Assert.NotNull(unit.m_gage!.m_gage);
        Assert.Equal(2, unit.m_DefaultMats.Length);
        Assert.Equal(2, unit.m_WeaponDefaultMats.Length);
        Assert.All(unit.m_DefaultMats.Concat(unit.m_WeaponDefaultMats), Assert.NotNull);
        // Enemies carry the shared death material; for player units the field must be null.
        Assert.Same(enemy ? UnitMaterials.Death : null, unit.m_DeathMat);
        Assert.NotEmpty(unit.m_ModelColorMeshes);
        Assert.NotEmpty(unit.m_ModelWhiteMeshes);
        Assert.NotEmpty(unit.m_outLines);
        // Enemy_1 is the one kind without a weapon model, so code that walks the weapon meshes has
        // to cope with an empty list.
        if (type == CharacterType.Enemy_1) Assert.Empty(unit.m_WeaponModelMeshes);
        else Assert.NotEmpty(unit.m_WeaponModelMeshes);
        // Two slots on each renderer match the two default weapon materials, which are put back as
        // a whole array.
        Assert.All(unit.m_WeaponModelMeshes, w => Assert.Equal(2, w.SharedMaterials.Length));
        Assert.NotNull(unit.m_WeaponOutLines);
        Assert.NotNull(unit.m_blinking);
        Assert.NotNull(unit.m_rigidBody);
        // Enemy bodies are left to physics, which lets a beaten enemy be knocked off the road;
        // player bodies are moved by code alone.
        Assert.Equal(!enemy, unit.m_rigidBody!.IsKinematic);
        Assert.NotNull(unit.m_collider);
        Assert.NotNull(unit.m_levelTMP);
        Assert.NotNull(unit.m_BulletShotTrans);
        Assert.NotNull(unit.m_AttackEffectPos);
        Assert.NotNull(unit.m_LevelChasePos);

        // Gathers each renderer the unit refers to. A reference outside the copy's own hierarchy
        // would mean that it still points into the template or another copy, and changing it would
        // alter the wrong unit.
        var all = unit.m_ModelColorMeshes.Concat(unit.m_ModelWhiteMeshes).Concat(unit.m_WeaponModelMeshes)
            .Concat(unit.m_outLines).Concat(unit.m_WeaponOutLines!).Append(unit.m_blinking!);
        Assert.All(all, r =>
        {
            Assert.NotNull(r.Mesh);
            Assert.True(IsUnder(r.Transform, unit.Transform), $"{r.GameObject.Name} lies outside the unit");
        });

        // The unit's own controller sits with the animator on the model root, where clip events look.
        var controller = Assert.Single(unit.m_animController);
        Assert.Same(unit, controller.m_Character);
        Assert.Same(controller.GameObject.GetComponent<Animator>(), controller.AnimCompanion);
        Assert.Same(enemy ? UnitControllers.Enemy : UnitControllers.Player, controller.AnimCompanion!.Controller);
    }

    [Theory]
    [MemberData(nameof(ModelWorld.UnitKinds), MemberType = typeof(ModelWorld))]
    public void Outlines_flash_gauge_level_number_and_collider_start_hidden_and_the_outline_switch_shows_them(CharacterType type)
    {
        using var world = new ModelWorld();
        // Settled first, because the hidden parts must still be hidden after the unit's first
        // frames have run.
        var unit = world.SpawnSettled(type);

        Assert.All(unit.m_outLines.Concat(unit.m_WeaponOutLines!), r => Assert.False(r.IsActiveAndEnabled));
        Assert.False(unit.m_blinking!.IsActiveAndEnabled);
        Assert.False(unit.m_gage!.GameObject.ActiveInHierarchy);
        Assert.False(unit.m_levelTMP!.GameObject.ActiveInHierarchy);
        Assert.False(unit.m_collider!.Enabled);
        // The coloured parts must be visible at the same time, which rules out a unit that passes
        // the checks above by being switched off entirely.
        Assert.All(unit.m_ModelColorMeshes.Concat(unit.m_WeaponModelMeshes), r => Assert.True(r.IsActiveAndEnabled));

        unit.SetOutLine(true);
        Assert.All(unit.m_outLines.Concat(unit.m_WeaponOutLines!), r => Assert.True(r.IsActiveAndEnabled));
        unit.SetOutLine(false);
        // Switching off again must reach the same body and weapon outlines; one left on would stay
        // around the unit for good.
        Assert.All(unit.m_outLines.Concat(unit.m_WeaponOutLines!), r => Assert.False(r.IsActiveAndEnabled));
    }

    [Theory]
    [MemberData(nameof(ModelWorld.UnitKinds), MemberType = typeof(ModelWorld))]
    public void Every_state_the_game_starts_plays_on_every_model_without_a_complaint(CharacterType type)
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(type);
        // Death comes last because its clip switches a player unit off at the end, after which no
        // further state could play. The same names are used for both sides, so each controller
        // must know them all.
        foreach (var state in new[] { "Idle", "Move", "Attack", "WaitPose", "Victory", "Death" })
        {
            ModelWorld.AnimatorOf(unit).CrossFadeInFixedTime(state, 0.1f);
            // The fade takes 0.1 s, so after 0.3 s the new state is the current one and has played
            // a little.
            world.StepSeconds(0.3f);
            Assert.True(ModelWorld.InState(unit, state), $"{type} is in {ModelWorld.StateName(unit)}, not {state}");
        }
        // A missing node, state or receiver would have been reported.
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void Copies_share_their_kinds_materials_and_a_death_leaves_other_copies_untouched()
    {
        using var world = new ModelWorld();
        var a = world.Spawn(CharacterType.Enemy_3);
        var b = world.Spawn(CharacterType.Enemy_3);
        // Same rather than equal: copies must refer to one material object per kind instead of
        // each holding its own.
        Assert.Same(a.m_DefaultMats[0], b.m_DefaultMats[0]);
        Assert.Same(a.m_ModelColorMeshes[0].SharedMaterial, b.m_ModelColorMeshes[0].SharedMaterial);
        Assert.Same(a.m_WeaponModelMeshes[0].SharedMaterials[1], b.m_WeaponModelMeshes[0].SharedMaterials[1]);

        // This swaps the renderer's reference and leaves the shared material itself alone.
        // Changing the material's colour instead would turn every copy of the kind grey.
        a.m_ModelColorMeshes[0].SharedMaterial = a.m_DeathMat;
        Assert.Same(b.m_DefaultMats[0], b.m_ModelColorMeshes[0].SharedMaterial);
        // Sharing stops at the kind: a different enemy has its own first material.
        Assert.NotSame(UnitTemplates.For(CharacterType.Enemy_2)!.Instantiate().m_DefaultMats[0], a.m_DefaultMats[0]);
    }

    [Fact]
    public void Player_levels_grow_and_wear_their_own_colours()
    {
        using var world = new ModelWorld();
        var heights = new List<float>();
        var colours = new List<Color>();
        for (var t = CharacterType.Player_1; t <= CharacterType.Player_7; t++)
        {
            var unit = world.SpawnSettled(t);
            heights.Add(TopOf(unit));
            colours.Add(unit.m_DefaultMats[0].Color);
        }
        // Each level must top the one before by more than 3 cm, taking a world unit as a metre, so
        // that a merge is visible as growth.
        for (int i = 1; i < heights.Count; i++)
            Assert.True(heights[i] > heights[i - 1] + 0.03f, $"level {i + 1} stands {heights[i]:0.00} high, level {i} {heights[i - 1]:0.00}");
        Assert.InRange(heights[0], 0.8f, 1.0f);
        Assert.InRange(heights[^1], 1.45f, 1.75f);
        // Compares each pair once. With seven levels that is 6 + 5 + 4 + 3 + 2 + 1 = 21
        // comparisons, so distant levels may not look alike either.
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
                Assert.True(Distance(colours[i], colours[j]) > 0.25f, $"levels {i + 1} and {j + 1} look alike");
    }

    [Theory]
    [InlineData(CharacterType.Player_1, null)]
    [InlineData(CharacterType.Player_2, null)]
    [InlineData(CharacterType.Player_3, "Helmet")]
    [InlineData(CharacterType.Player_5, "Helmet/Plume")]
    [InlineData(CharacterType.Player_6, "Helmet/Plume")]
    [InlineData(CharacterType.Player_7, "Crown")]
    public void Headgear_marks_the_higher_levels(CharacterType type, string? gear)
    {
        using var world = new ModelWorld();
        // Transform paths are matched by name, so renaming or moving a node in the model breaks
        // this lookup.
        var head = world.Spawn(type).Transform.Find("Model/Rig/Body/Head")!;
        Assert.NotNull(head);
        if (gear is null)
        {
            // The lowest levels must lack both kinds of headgear, otherwise the first helmet would
            // not mark a step up.
            Assert.Null(head.Find("Helmet"));
            Assert.Null(head.Find("Crown"));
        }
        else
        {
            Assert.NotNull(head.Find(gear));
        }
        // Relies on the order of the enum: of the types listed above, Player_6 and Player_7 wear
        // the cape. It hangs from the body, the head's parent.
        bool cape = type >= CharacterType.Player_6;
        Assert.Equal(cape, head.Parent!.Find("Cape/CapeCloth") is not null);
    }

    [Fact]
    public void Units_face_forward_and_the_anchors_sit_above_the_head_and_in_front_of_the_weapon()
    {
        using var world = new ModelWorld();
        var unit = world.SpawnSettled(CharacterType.Player_4);
        // The height leaves out the weapon, so a raised blade does not affect where the level
        // number and gauge have to be.
        float top = TopOf(unit);
        Assert.True(unit.m_LevelChasePos!.Position.Y > top);
        Assert.True(unit.m_gage!.Transform.Position.Y > top);
        Assert.True(unit.m_AttackEffectPos!.Position.Z > 0.4f);
        // A unit stays within its lane.
        Assert.True(WidthOf(world.SpawnSettled(CharacterType.Player_7)) < 1f);
        // The eyes look along +z.
        var face = unit.Transform.Find("Model/Rig/Body/Head/Face")!;
        var eye = unit.Transform.Find("Model/Rig/Body/Head/EyeL")!;
        Assert.True(eye.Position.Z > face.Position.Z);
    }

    [Fact]
    public void The_present_box_is_a_bright_gift_worth_a_hundred_coins()
    {
        using var world = new ModelWorld();
        var box = UnitTemplates.PresentBox.Instantiate();
        // One and a half seconds give the box's idle clip time to run, so a missing node would
        // have been logged before the warnings are read.
        world.StepSeconds(1.5f);
        Assert.Equal(100, box.m_GetMoneyValue);
        Assert.True(box.GameObject.GetComponentsInChildren<MeshRenderer>().Count >= 5);
        Assert.NotNull(box.Transform.Find("Model/Shadow"));
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void The_pools_are_set_up_in_kind_order_with_their_templates()
    {
        using var world = new ModelWorld();
        var generator = new GameObject("CharacterGenerator").AddComponent<CharacterGenerator>();
        // A pool that is already in the list must be replaced, not kept. Left in front, it would
        // shift the others by one and each type would get its neighbour's template.
        generator.m_poolList.Add(new GameObject("Stale").AddComponent<CharacterPool>());
        UnitTemplates.SetUpPools(generator);

        // PresentBox follows the last unit kind, so its number equals the number of pools; the
        // types below it index the list directly.
        Assert.Equal((int)CharacterType.PresentBox, generator.m_poolList.Count);
        for (int t = 0; t < generator.m_poolList.Count; t++)
        {
            var pool = generator.m_poolList[t];
            Assert.Same(generator.Transform, pool.Transform.Parent);
            Assert.Same(UnitTemplates.For((CharacterType)t), pool.m_baseObj);
            Assert.Equal(((CharacterType)t).ToString(), pool.m_baseObj!.Name);
        }
        Assert.Same(UnitTemplates.PresentBox, generator.m_presentBox);
        // The box has a field of its own instead of a pool, and the two marker values stand for no
        // unit, so a lookup gives null for all three.
        Assert.Null(UnitTemplates.For(CharacterType.PresentBox));
        Assert.Null(UnitTemplates.For(CharacterType.none));
        Assert.Null(UnitTemplates.For(CharacterType.Max));
    }

    /// <summary>The highest point of the unit's visible parts (outlines and flash aside).</summary>
    internal static float TopOf(Character unit)
    {
        // Starts below any real height so the first vertex replaces it. A unit with no mesh left
        // to measure would return this value unchanged.
        float top = float.MinValue;
        var skip = new HashSet<MeshRenderer>(unit.m_outLines.Concat(unit.m_WeaponOutLines!).Append(unit.m_blinking!));
        foreach (var r in unit.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // Weapons are left out twice over: by the unit's own mesh list, and by position under
            // the weapon node, which catches parts the list does not name. That node must exist,
            // even for a kind without a weapon model.
            if (skip.Contains(r) || unit.m_WeaponModelMeshes.Contains(r) || IsUnder(r.Transform, unit.Transform.Find("Model/Rig/Body/ArmR/Weapon")!)) continue;
            var m = r.Transform.LocalToWorldMatrix;
            // Vertices are taken to world space one by one, so the result follows the current
            // pose, as a fallen unit shows, and not the mesh's resting bounds.
            foreach (var v in r.Mesh!.Vertices) top = MathF.Max(top, Vector3.Transform(v, m).Y);
        }
        return top;
    }

    /// <summary>The width across the shoulders and arms (weapon aside).</summary>
    private static float WidthOf(Character unit)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var r in unit.m_ModelColorMeshes.Concat(unit.m_ModelWhiteMeshes))
        {
            var m = r.Transform.LocalToWorldMatrix;
            foreach (var v in r.Mesh!.Vertices)
            {
                // Measured from the unit's own x, which cancels out in the difference; the width
                // is the same wherever the unit stands.
                float x = Vector3.Transform(v, m).X - unit.Transform.Position.X;
                min = MathF.Min(min, x);
                max = MathF.Max(max, x);
            }
        }
        return max - min;
    }

    /// <summary>
    /// Climbs from the node through its parents. The climb begins at the node itself, so a node
    /// counts as lying under itself, and it gives false once the root has been passed.
    /// </summary>
    internal static bool IsUnder(Transform node, Transform ancestor)
    {
        for (var t = node; t is not null; t = t.Parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Straight-line distance in red, green and blue; alpha is ignored. Two channels that differ by
    /// 0.2 each give about 0.28 and pass the limit of 0.25, while three that differ by 0.1 give
    /// about 0.17 and do not.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
