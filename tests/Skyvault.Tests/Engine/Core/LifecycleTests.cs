/*
 * Pins down the order in which the engine calls behaviours and what happens to objects when they
 * are switched off, destroyed or left behind by a scene load. Probe behaviours write each callback
 * into one static list, and the tests compare that list with the expected sequence. Tests that
 * read the list clear it first, because it outlives the worlds. Scene tests empty the registry,
 * register builder functions and then load by name. A separate class at the end covers engine
 * systems that are created in the middle of a frame.
 */
using System.Collections;
using Skyvault.Engine;

namespace Skyvault.Tests.Engine.Core;

public class LifecycleTests
{
    static readonly List<string> Calls = new();

    class Probe : Behaviour
    {
        public string Label = "";
        public override void Awake() => Calls.Add(Label + ".Awake");
        public override void OnEnable() => Calls.Add(Label + ".OnEnable");
        public override void Start() => Calls.Add(Label + ".Start");
        public override void FixedUpdate() => Calls.Add(Label + ".FixedUpdate");
        public override void Update() => Calls.Add(Label + ".Update");
        public override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
        public override void OnDisable() => Calls.Add(Label + ".OnDisable");
        public override void OnDestroy() => Calls.Add(Label + ".OnDestroy");
    }

    /// <summary>
    /// The label is set only after AddComponent, so a labelled Awake entry relies on waking being
    /// held back, either by a scene load until its builder returns or by an inactive object. That
    /// is why the object is switched off before the probe is added.
    /// </summary>
    static Probe Make(string label, Transform? parent = null, bool active = true)
    {
        var go = new GameObject(label, parent);
        if (!active) go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = label;
        return p;
    }

    [Fact]
    public void A_scene_load_wakes_everything_before_any_start_in_hierarchy_order()
    {
        using var w = new BareWorld();
        Calls.Clear();
        SceneManager.ClearRegistry();
        SceneManager.Register("T", 0, _ =>
        {
            var a = Make("A");
            Make("A1", a.transform);
            Make("B");
        });
        SceneManager.LoadScene("T");
        // Each object gets Awake and OnEnable together before the next one is touched, parents
        // before children, and A's whole branch before B.
        Assert.Equal(new[] { "A.Awake", "A.OnEnable", "A1.Awake", "A1.OnEnable", "B.Awake", "B.OnEnable" }, Calls);
        Calls.Clear();
        // A 0.02 s step is long enough for one physics step, so FixedUpdate shows up once per
        // probe, after all the Starts and before the Updates.
        World.Step(0.02f);
        Assert.Equal(new[] { "A.Start", "A1.Start", "B.Start", "A.FixedUpdate", "A1.FixedUpdate", "B.FixedUpdate",
            "A.Update", "A1.Update", "B.Update", "A.LateUpdate", "A1.LateUpdate", "B.LateUpdate" }, Calls);
        Assert.Contains("Scene loaded: T", Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Inactive_objects_wake_when_activated_and_disabled_behaviours_do_not_update()
    {
        using var w = new BareWorld();
        Calls.Clear();
        var hidden = Make("H", active: false);
        Assert.Empty(Calls);
        hidden.gameObject.SetActive(true);
        Assert.Equal(new[] { "H.Awake", "H.OnEnable" }, Calls);

        Calls.Clear();
        // Disabled before its first frame, so Start is still owed; it is paid below, once the
        // probe is enabled again.
        hidden.enabled = false;
        w.Frames(1);
        Assert.Equal(new[] { "H.OnDisable" }, Calls); // no Start, no Update while disabled
        Calls.Clear();
        hidden.enabled = true;
        w.Frames(1);
        Assert.Equal("H.OnEnable", Calls[0]);
        Assert.Equal("H.Start", Calls[1]);
        // Checked by presence and not by position, since a FixedUpdate may or may not come before
        // it depending on the time built up so far.
        Assert.Contains("H.Update", Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroy_happens_at_end_of_frame()
    {
        using var w = new BareWorld();
        var parent = Make("P");
        var child = Make("C", parent.transform);
        w.Frames(1);
        Calls.Clear();
        parent.gameObject.SetActive(false);
        // Switching off goes from parent to child. The child keeps its own activeSelf flag, and
        // only activeInHierarchy reflects the parent.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, Calls);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);

        parent.gameObject.SetActive(true);
        Calls.Clear();
        EngineObject.Destroy(parent.gameObject);
        Assert.True(parent.gameObject); // still there until the frame ends
        w.Frames(1);
        Assert.False(parent.gameObject);
        // The C# reference still points at an object; the engine's own equality reports a
        // destroyed object as null, and the bool conversion above agrees with it.
        Assert.True(parent.gameObject == null);
        Assert.True(child == null);
        // Destruction goes from child to parent, the reverse of the order for disabling.
        Assert.Equal(new[] { "C.OnDestroy", "P.OnDestroy" }, Calls.Where(c => c.EndsWith("OnDestroy")));
        Assert.Null(GameObject.Find("C"));
    }

    /// <summary>
    /// Static so that it outlives the scene that filled it. The builder of scene Two does not
    /// assign it, so it still refers to the old probe after the second load.
    /// </summary>
    static Probe? _leftOver;

    [Fact]
    public void A_static_reference_into_the_old_scene_reads_as_gone_after_a_load_but_kept_objects_survive()
    {
        using var w = new BareWorld();
        SceneManager.ClearRegistry();
        SceneManager.Register("One", 0, _ => { _leftOver = Make("Old"); var keep = new GameObject("Keeper"); EngineObject.DontDestroyOnLoad(keep); });
        SceneManager.Register("Two", 1, _ => Make("New"));
        SceneManager.LoadScene("One");
        Assert.True(_leftOver);
        SceneManager.LoadScene("Two");
        Assert.True(_leftOver == null);
        Assert.False(_leftOver);
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("New"));
    }

    [Fact]
    public void An_unknown_scene_is_an_error_and_the_current_scene_stays()
    {
        using var w = new BareWorld();
        SceneManager.ClearRegistry();
        SceneManager.Register("Here", 0, _ => new GameObject("Thing"));
        SceneManager.LoadScene("Here");
        // The name must be looked up before the current scene is torn down, or Thing would be gone
        // in the checks below.
        SceneManager.LoadScene("Nowhere");
        Assert.Equal("Here", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Thing"));
        Assert.Equal(1, Log.Errors);
        Assert.Contains(Log.Lines, l => l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void A_load_asked_inside_a_frame_happens_at_its_end_and_async_loads_report_progress()
    {
        using var w = new BareWorld();
        SceneManager.ClearRegistry();
        SceneManager.Register("A", 0, _ => new GameObject("InA").AddComponent<Loader>());
        SceneManager.Register("B", 1, _ => new GameObject("InB"));
        SceneManager.LoadScene("A");
        // The loader's Start runs in this frame and asks for scene B, which is what fills
        // Loader.Op; reading it any earlier would give null or an operation left by another run.
        w.Frames(1);
        var op = Loader.Op!;
        Assert.False(op.isDone);
        var seen = new List<float>();
        // Stops after 10 frames, so a load that never finishes fails the isDone check instead of
        // looping forever.
        for (int i = 0; i < 10 && !op.isDone; i++) { seen.Add(op.progress); w.Frames(1); }
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // Pairs each reading with the one after it, so 0, 0.5, 0.9 is checked as (0, 0.5) and
        // (0.5, 0.9): progress may stand still but not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    class Loader : Behaviour
    {
        public static AsyncLoad? Op;
        public override void Start() => Op = SceneManager.LoadSceneAsync("B");
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_loop_goes_on()
    {
        using var w = new BareWorld();
        // Made before Good so that its exception comes earlier in the frame, where a loop that
        // gave up would skip Good's Update.
        new GameObject("Bad").AddComponent<Thrower>();
        var ok = Make("Good");
        Calls.Clear();
        w.Frames(2);
        Assert.True(Log.Errors >= 2);
        Assert.Equal(2, Calls.Count(c => c == "Good.Update"));
    }

    class Thrower : Behaviour { public override void Update() => throw new InvalidOperationException("boom"); }
}

public class SystemOrderTests
{
    sealed class Spawner : EngineSystem
    {
        /// <summary>
        /// Asked for in every frame, but created only the first time; later calls find the same
        /// system. The creation happens while the engine is going through its systems for
        /// PreUpdate.
        /// </summary>
        public override void PreUpdate() => World.GetSystem<Late>();
    }

    sealed class Late : EngineSystem
    {
        public int Updates;
        public override int Order => -5;
        public override void PostUpdate() => Updates++;
    }

    [Fact]
    public void A_system_created_inside_another_systems_hook_joins_without_breaking_the_frame()
    {
        using var w = new BareWorld();
        World.GetSystem<Spawner>();
        w.Frames(2);
        Assert.Equal(0, Log.Errors);
        // Two updates in two frames: the new system already takes part in PostUpdate of the frame
        // that created it, and it is not added twice.
        Assert.Equal(2, World.FindSystem<Late>()!.Updates);
    }
}
