using MergeLanes.Engine;

/// <summary>
/// The object templates of the unit kinds and the present box, for the character generator's pools.
/// Templates are made once per process and shared; each copy builds its own object tree.
/// </summary>
internal static class UnitTemplates
{
    private static readonly Lazy<ObjectTemplate<Character>>[] s_units = BuildAll();
    private static readonly Lazy<ObjectTemplate<PresentBox>> s_presentBox = new(() => new ObjectTemplate<PresentBox>("PresentBox", PresentBoxModel.Build));

    internal const int UNIT_KIND_COUNT = (int)CharacterType.PresentBox;

    /// <summary>The template of a unit kind; none for the present box, none and out-of-range values.</summary>
    internal static ObjectTemplate<Character>? For(CharacterType type) =>
        type >= CharacterType.Player_1 && (int)type < UNIT_KIND_COUNT ? s_units[(int)type].Value : null;

    internal static ObjectTemplate<PresentBox> PresentBox => s_presentBox.Value;

    /// <summary>
    /// Gives the generator one pool per unit kind, in kind order (the pool list is indexed by kind),
    /// each on its own object under the generator, and the present-box template.
    /// </summary>
    internal static void SetUpPools(CharacterGenerator generator)
    {
        generator.m_poolList.Clear();
        for (int i = 0; i < UNIT_KIND_COUNT; i++)
        {
            var type = (CharacterType)i;
            var pool = new GameObject("CharacterPool_" + type).AddComponent<CharacterPool>();
            pool.Transform.SetParent(generator.Transform, false);
            pool.m_baseObj = For(type);
            generator.m_poolList.Add(pool);
        }
        generator.m_presentBox = PresentBox;
    }

    private static Lazy<ObjectTemplate<Character>>[] BuildAll()
    {
        var all = new Lazy<ObjectTemplate<Character>>[UNIT_KIND_COUNT];
        for (int i = 0; i < all.Length; i++)
        {
            var type = (CharacterType)i;
            all[i] = new Lazy<ObjectTemplate<Character>>(() => new ObjectTemplate<Character>(type.ToString(), () => BuildUnit(type)));
        }
        return all;
    }

    private static Character BuildUnit(CharacterType type)
    {
        if (type <= CharacterType.Player_7)
        {
            var look = PlayerLook.ForLevel((int)type + 1);
            return UnitTemplateBuilder.Build(type.ToString(), look.Size, false, model => PlayerModels.Build(model, look));
        }
        int kind = type - CharacterType.Enemy_1 + 1;
        return UnitTemplateBuilder.Build(type.ToString(), EnemyModels.SIZES[kind - 1], true, model => EnemyModels.Build(model, kind));
    }
}
