/*
 * Carries objects and components through their life, from joining a scene to being awoken,
 * enabled, disabled and destroyed. Activation walks a tree from parent to child and enters
 * behaviours in the update lists and start queue; deactivation and destruction take them out.
 * Requested destroys wait in lists until ProcessDestroys, whereas a scene load destroys the old
 * scene at once, builds the new one detached, then roots and activates it. User callbacks may
 * change the tree at any point, so flags are set before Awake, OnEnable and OnDisable run, and
 * state is checked again afterwards.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace MergeLanes.Engine;

/// <summary>Object lifecycle: coming alive, activation, destruction, scene loads.</summary>
public sealed partial class EngineRuntime
{
    /// <summary>
    /// Reflection results per type, shared by all runtimes in the process, so a type is normally
    /// examined only once.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late)> s_overrides = new();

    // Sized ahead, so that a world's first destroys in play (a box opened in the first battle) do not grow them.
    private const int DestroyBatch = 32;
    /// <summary>
    /// Trades places with _destroyingObjects in ProcessDestroys, as the two component lists do,
    /// which is why none of the four is readonly.
    /// </summary>
    private List<GameObject> _pendingDestroy = new(DestroyBatch);
    private List<Component> _pendingComponentDestroy = new(DestroyBatch);
    private List<GameObject> _destroyingObjects = new(DestroyBatch);
    private List<Component> _destroyingComponents = new(DestroyBatch);
    private readonly List<GameObject> _detachedBuilt = new();
    /// <summary>
    /// A depth and not a flag, because builders can nest. When BuildDetached runs inside a scene
    /// builder, the depth falls from 2 to 1 and the list is kept for the scene load still in
    /// progress.
    /// </summary>
    private int _constructionDepth;
    /// <summary>
    /// How many behaviours with Dormant set override Update. KeepRoom and Wake must change it in
    /// step with that flag, or the reserved room drifts from what is needed.
    /// </summary>
    private int _dormantUpdates;
    private int _dormantLateUpdates;

    // ---- creation ----

    internal void OnObjectCreated(GameObject obj)
    {
        // While a builder runs, the new object joins no scene, so its components are not awoken
        // before the tree is complete.
        if (_constructionDepth > 0)
        {
            _detachedBuilt.Add(obj);
            return;
        }
        ActiveScene.AddRoot(obj.Transform);
    }

    internal void OnComponentAdded(Component component)
    {
        // On an object that is not live and active, the behaviour is left for ActivateTree to
        // awaken later.
        if (component is Behaviour b && component.GameObject.IsLive && component.GameObject.ActiveInHierarchy)
            Awaken(b);
    }

    /// <summary>Runs a builder with every object it makes kept detached; returns the builder's root.</summary>
    internal GameObject BuildDetached(Func<GameObject> build)
    {
        _constructionDepth++;
        try
        {
            return build();
        }
        finally
        {
            _constructionDepth--;
            if (_constructionDepth == 0) _detachedBuilt.Clear();
        }
    }

    /// <summary>Places a detached tree under a parent (or as a root of the active scene) and brings it alive.</summary>
    internal void Attach(GameObject root, Transform? parent)
    {
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
            return;
        }
        // Read before AddRoot, which can make the object live. A root that was live already is not
        // activated a second time.
        bool wasLive = root.IsLive;
        if (root.Scene is null) ActiveScene.AddRoot(root.Transform);
        if (!wasLive && root.ActiveInHierarchy) ActivateTree(root);
    }

    // ---- activation ----

    internal void OnHierarchyChanged(GameObject obj, bool wasLive, bool wasActive)
    {
        bool live = obj.IsLive;
        bool active = live && obj.ActiveInHierarchy;
        // What counts is being live and active together, before and after. Moving an object
        // between two active parents changes neither, so no callback runs.
        bool before = wasLive && wasActive;
        if (active == before) return;
        var previous = EnterAmbient();
        if (active) ActivateTree(obj); else DeactivateTree(obj);
        s_current = previous;
    }

    internal void OnHierarchyActivationChanged(GameObject obj, bool nowActive)
    {
        // Objects outside a scene only keep their flag; their callbacks wait until they are
        // attached.
        if (!obj.IsLive) return;
        var previous = EnterAmbient();
        if (nowActive) ActivateTree(obj); else DeactivateTree(obj);
        s_current = previous;
    }

    // Callbacks set off from outside a frame (a test driving two worlds) reach for the ambient world.
    internal EngineRuntime? EnterAmbient()
    {
        var previous = s_current;
        s_current = this;
        return previous;
    }

    /// <summary>
    /// Takes the value EnterAmbient returned. Putting back that value, not null, lets nested
    /// entries unwind to the right runtime.
    /// </summary>
    internal static void LeaveAmbient(EngineRuntime? previous) => s_current = previous;

    private void ActivateTree(GameObject obj)
    {
        // An inactive child ends the walk here, and its subtree stays untouched until the child
        // itself is switched on.
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        // Count is read anew each time, so components added by a callback are visited too. The
        // Awoken and EnabledCalled flags keep those already handled from being called twice.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.DestroyedSelf) continue;
            if (!b.Awoken) Awaken(b);
            else if (b.Enabled && !b.EnabledCalled) Enable(b);
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) return; // a callback deactivated it
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) ActivateTree(children[i].GameObject);
    }

    /// <summary>
    /// Stops the object's routines before any OnDisable runs. Only behaviours that had OnEnable get
    /// OnDisable, so walking into children that were already inactive calls nothing on them.
    /// </summary>
    private void DeactivateTree(GameObject obj)
    {
        Coroutines.StopAllOf(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { EnabledCalled: true } b) Disable(b);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DeactivateTree(children[i].GameObject);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // A behaviour not yet awoken, or on an inactive object, needs nothing now: Awaken or
        // ActivateTree reads Enabled when its turn comes.
        if (!b.Awoken || b.IsDestroyed || !b.GameObject.IsLive || !b.GameObject.ActiveInHierarchy) return;
        var previous = EnterAmbient();
        if (b.Enabled && !b.EnabledCalled) Enable(b);
        else if (!b.Enabled && b.EnabledCalled) Disable(b);
        s_current = previous;
    }

    private void Awaken(Behaviour b)
    {
        // Set before the callback, so an Awake that sets off another activation of its object is
        // not run again.
        b.Awoken = true;
        Invoke(b, static x => x.Awake(), "Awake");
        // Awake may have disabled, destroyed or deactivated its own object. It may also have
        // switched Enabled off and on, in which case OnBehaviourEnabledChanged has already called
        // Enable, hence the last test.
        if (b.Enabled && !b.IsDestroyed && !b.DestroyPending && b.GameObject.ActiveInHierarchy && !b.EnabledCalled)
            Enable(b);
    }

    private void Enable(Behaviour b)
    {
        // The flag and the lists are settled before OnEnable runs, so an OnEnable that disables
        // its own behaviour finds entries to remove.
        b.EnabledCalled = true;
        Wake(b);
        var (update, late) = s_overrides.GetOrAdd(b.GetType(), FindOverrides);
        if (update) _updates.Add(b);
        if (late) _lateUpdates.Add(b);
        if (!b.Started) _startQueue.Add(b);
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b)
    {
        b.EnabledCalled = false;
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        // Must follow the removals: KeepRoom adds the dormant count to the live count, and this
        // behaviour would otherwise count in both.
        KeepRoom(b);
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    // A behaviour switched off keeps its room in the frame's lists, so that a phase that switches on at once what was
    // prepared and put away before (a battle's effects, pop-ups and status bars) grows neither list while it plays.
    // Live plus dormant does not change as behaviours go off and on again: the lists grow only for new ones.
    private void KeepRoom(Behaviour b)
    {
        if (b.Dormant) return;
        var (update, late) = s_overrides.GetOrAdd(b.GetType(), FindOverrides);
        if (!update && !late) return;
        b.Dormant = true;
        // With 10 live and none dormant, switching one off leaves 9 live plus 1 dormant, so room
        // for 10 is kept.
        if (update) _updates.EnsureCapacity(_updates.LiveCount + ++_dormantUpdates);
        if (late) _lateUpdates.EnsureCapacity(_lateUpdates.LiveCount + ++_dormantLateUpdates);
    }

    private void Wake(Behaviour b)
    {
        // Called when a behaviour is enabled and also when it is destroyed, so that dead
        // behaviours do not go on reserving room.
        if (!b.Dormant) return;
        b.Dormant = false;
        var (update, late) = s_overrides.GetOrAdd(b.GetType(), FindOverrides);
        if (update) _dormantUpdates--;
        if (late) _dormantLateUpdates--;
    }

    private static (bool, bool) FindOverrides(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // GetMethod finds the most derived version, so a declaring type other than Behaviour means
        // a subclass supplies its own. A class that overrides only Update gives (true, false).
        bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        return (Overrides(nameof(Behaviour.Update)), Overrides(nameof(Behaviour.LateUpdate)));
    }

    // ---- destruction ----

    internal void RequestDestroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyPending) return;
        obj.DestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    internal void RequestDestroy(Component component)
    {
        // A Transform cannot go alone; asking for its destruction destroys the whole object.
        if (component is Transform t)
        {
            RequestDestroy(t.GameObject);
            return;
        }
        if (component.IsDestroyed || component.DestroyPending) return;
        component.DestroyPending = true;
        _pendingComponentDestroy.Add(component);
    }

    private void ProcessDestroys()
    {
        // Destroying can queue more destroys (OnDestroy handlers); loop until settled.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            // Swap in the spare list so handlers can queue more while this batch runs.
            if (_pendingComponentDestroy.Count > 0)
            {
                (_destroyingComponents, _pendingComponentDestroy) = (_pendingComponentDestroy, _destroyingComponents);
                // Components go before objects, so one queued together with its object has its
                // OnDestroy here and has left the object before the object is destroyed.
                foreach (var c in _destroyingComponents) DestroyComponentNow(c);
                _destroyingComponents.Clear();
            }
            if (_pendingDestroy.Count > 0)
            {
                (_destroyingObjects, _pendingDestroy) = (_pendingDestroy, _destroyingObjects);
                foreach (var o in _destroyingObjects) DestroyNow(o);
                _destroyingObjects.Clear();
            }
        }
    }

    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        var previous = EnterAmbient();
        // The whole tree is deactivated first, so each OnDisable in it runs before the first
        // OnDestroy.
        if (obj.IsLive && obj.ActiveInHierarchy) DeactivateTree(obj);
        DestroyTree(obj);
        // Comes last, so handlers still find the object under its parent.
        obj.Transform.DetachFromParentForDestroy();
        s_current = previous;
    }

    private void DestroyTree(GameObject obj)
    {
        var children = obj.Transform.Children;
        // Children are destroyed before their parent, so a parent's OnDestroy runs when those
        // below it are already marked destroyed.
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].GameObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A behaviour that never had Awake gets no OnDestroy either.
            if (c is Behaviour { Awoken: true } b && !b.DestroyedSelf)
                Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            c.DestroyedSelf = true;
            if (c is Behaviour bb)
            {
                _startQueue.Remove(bb);
                Wake(bb);
            }
        }
        obj.IsDestroyed = true;
        obj.DestroyPending = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled) Disable(b);
            // Stops only this behaviour's routines, because the object and its other components
            // live on.
            Coroutines.StopAll(b);
            if (b.Awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            _startQueue.Remove(b);
            Wake(b);
        }
        c.DestroyedSelf = true;
        c.GameObject.RemoveComponentInternal(c);
    }

    // ---- scenes ----

    internal void MarkSurvivesSceneLoad(GameObject obj)
    {
        // The mark always goes to the root, so asking for one child keeps its whole tree.
        var root = obj.Transform.Root;
        root.GameObject.SurvivesSceneLoad = true;
        // A tree still being built has no scene yet. It only gets the flag, which LoadSceneNow
        // reads when it places the new roots.
        if (root.RootScene is { } scene && !ReferenceEquals(scene, PersistentScene))
        {
            scene.RemoveRoot(root);
            PersistentScene.AddRoot(root);
        }
    }

    internal void RequestSceneLoad(string name)
    {
        if (!SceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        // Only notes the name; a second request before the load replaces the first.
        _pendingScene = name;
    }

    /// <summary>Replaces the active scene by a freshly built one; objects marked to survive stay.</summary>
    public void LoadSceneNow(string name)
    {
        MakeCurrent();
        // Checked before anything is torn down, so an unknown name leaves the active scene as it
        // was.
        if (!SceneBuilders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        // Roots are copied for each pass because destroying them can change the list. The limit of
        // 16 passes ends the teardown even if handlers keep making new objects.
        var old = ActiveScene;
        // OnDisable/OnDestroy handlers may make objects; they join the scene being left and go with it.
        for (int pass = 0; pass < 16 && old.Roots.Count > 0; pass++)
            foreach (var root in old.Roots.ToArray()) DestroyNow(root.GameObject);
        old.IsLoaded = false;

        var scene = new Scene(name);
        ActiveScene = scene;
        _constructionDepth++;
        List<GameObject> built;
        try
        {
            builder();
        }
        catch (Exception ex)
        {
            // A failed builder does not stop the load: the roots it made before throwing are still
            // placed and activated below.
            Log.Exception(ex, $"Building scene '{name}' failed");
        }
        finally
        {
            _constructionDepth--;
            // Keeps only true roots: children arrive with their parents, and objects destroyed or
            // given a scene during the build are left out.
            built = _detachedBuilt.Where(o => o.Transform.Parent is null && !o.IsDestroyed && o.Scene is null).ToList();
            _detachedBuilt.Clear();
        }
        foreach (var root in built)
        {
            if (root.SurvivesSceneLoad) PersistentScene.AddRoot(root.Transform);
            else scene.AddRoot(root.Transform);
        }
        // A separate loop, so that all new roots are in their scenes before the first Awake runs
        // and can be found from it. The test is made per root, since an earlier callback may have
        // deactivated a later one.
        foreach (var root in built)
            if (root.ActiveInHierarchy) ActivateTree(root);
    }

    /// <summary>The first active, enabled component of a type in the loaded scenes, or null.</summary>
    public T? FindFirstObjectOfType<T>() where T : class => FindIn<T>(ActiveScene) ?? FindIn<T>(PersistentScene);

    private static T? FindIn<T>(Scene scene) where T : class
    {
        var roots = scene.Roots;
        // Roots are searched in order, each object before its children, so "first" means hierarchy
        // order and not age.
        for (int i = 0; i < roots.Count; i++)
            if (FindInTree<T>(roots[i].GameObject) is { } found) return found;
        return null;
    }

    // A disabled or destroyed match does not hide a later one in the same tree.
    private static T? FindInTree<T>(GameObject obj) where T : class
    {
        // An inactive object hides its whole subtree, whatever the children's own flags say.
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        var comps = obj.Components;
        // T may be an interface. Components that are not behaviours have no Enabled flag and match
        // on type alone.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed && (comps[i] is not Behaviour b || b.Enabled)) return t;
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindInTree<T>(children[i].GameObject) is { } found) return found;
        return null;
    }
}
