/*
 * Feeds scripted keys and window focus into a headless host and checks what a component sees in
 * its Update, frame by frame. Most checks go through a helper that installs a probe and returns a
 * list, which fills up only as the host is stepped. Key actions are queued before stepping,
 * whereas focus is a plain property changed between steps.
 */
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Keys;

/// <summary>Scripted keys and focus reach the game through <see cref="Input"/> and <see cref="Application"/> frame by frame.</summary>
public sealed class KeyboardInputTests
{
    [Fact]
    public void A_tapped_key_is_down_for_one_frame_and_up_in_the_next()
    {
        using var host = new HeadlessHost();
        var seen = Watch(host, KeyCode.Escape);
        host.Keyboard.Wait().Tap(KeyCode.Escape);
        host.Step(4);

        // Wait uses up the first frame and Tap presses in the second. The release falls in the
        // third, where the key no longer counts as held.
        Assert.Equal(new[] { "", "held pressed", "released", "" }, seen);
    }

    [Fact]
    public void A_key_stays_held_until_released_and_a_second_press_while_held_is_no_new_edge()
    {
        using var host = new HeadlessHost();
        var seen = Watch(host, KeyCode.LeftAlt);
        host.Keyboard.Press(KeyCode.LeftAlt).Wait(2).Press(KeyCode.LeftAlt).Release(KeyCode.LeftAlt);
        host.Step(5);

        // The second Press lands in the fourth frame and gives only "held", because an edge needs
        // the key to have been up before.
        Assert.Equal(new[] { "held pressed", "held", "held", "held", "released" }, seen);
    }

    [Fact]
    public void A_chord_holds_the_modifier_while_the_key_goes_down()
    {
        using var host = new HeadlessHost();
        int chords = 0;
        host.Runtime.MakeCurrent();
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () =>
        {
            if (Input.GetKey(KeyCode.LeftAlt) && Input.GetKeyDown(KeyCode.Return)) chords++;
        };
        // The lone Return comes first and must not count, since Alt is up at that time. Only the
        // chord meets both conditions, and only in the frame where Return goes down.
        host.Keyboard.Tap(KeyCode.Return).Chord(KeyCode.LeftAlt, KeyCode.Return);
        host.Step(8);

        Assert.Equal(1, chords);
        // The chord lets go of its modifier by itself, so later script steps do not start with Alt
        // held.
        Assert.False(host.Keyboard.IsHeld(KeyCode.LeftAlt));
    }

    [Fact]
    public void The_window_focus_is_read_at_the_start_of_each_frame()
    {
        using var host = new HeadlessHost();
        var focus = new List<bool>();
        host.Runtime.MakeCurrent();
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () => focus.Add(Application.IsFocused);
        host.Step();
        host.Focus.IsFocused = false;
        host.Step();
        host.Focus.IsFocused = true;
        host.Step();

        Assert.Equal(new[] { true, false, true }, focus);
    }

    /// <summary>
    /// Call this before stepping the host: the list is returned empty and gains one entry per
    /// frame, with an empty string for a frame in which nothing happened to the key.
    /// </summary>
    private static List<string> Watch(HeadlessHost host, KeyCode key)
    {
        var seen = new List<string>();
        host.Runtime.MakeCurrent();
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () =>
        {
            var parts = new List<string>();
            if (Input.GetKey(key)) parts.Add("held");
            if (Input.GetKeyDown(key)) parts.Add("pressed");
            if (Input.GetKeyUp(key)) parts.Add("released");
            seen.Add(string.Join(' ', parts));
        };
        return seen;
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
