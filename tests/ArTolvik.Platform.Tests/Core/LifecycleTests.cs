/*
 * Pins down the order of component callbacks and the moments at which destruction and scene loads
 * take effect. Probe writes each callback into the static Calls list as "id.Callback", and the
 * tests step the host's frames and compare that list. The constructor empties Calls before each
 * test, and Dispose ends the host. TeardownTests covers the remaining step, what disposing the
 * host does to objects that are still alive.
 */
using ArTolvik.Platform;

namespace ArTolvik.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Static so that the nested Probe can reach it without a reference to the test. xUnit runs the
    /// tests of one class one after another, so clearing it in the constructor is enough to keep
    /// them apart.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    private sealed class Probe : Component
    {
        public string Id = "";
        /// <summary>
        /// Runs after the ".Update" entry has been written, so that entry is present even when the
        /// hook throws.
        /// </summary>
        public Action<Probe>? OnUpdate;
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void Update() { Calls.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnEndOfFrame() => Calls.Add(Id + ".EndOfFrame");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    private static Probe Add(GameObject go, string id)
    {
        // Id is set before the probe is attached, so that Awake logs the right prefix however
        // early it runs.
        var p = new Probe { Id = id };
        go.AddComponent(p);
        return p;
    }

    [Fact]
    public void FirstFrameRunsStartBeforeUpdateThenLateUpdateAndEndOfFrame()
    {
        var go = new GameObject("a");
        Add(go, "a");
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.EndOfFrame" }, Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsNextFrameNotThisOne()
    {
        var go = new GameObject("a");
        var added = false;
        var p = Add(go, "a");
        p.OnUpdate = self =>
        {
            // The hook stays installed for the second step, so without this check another "b"
            // would be added in that frame.
            if (added) return;
            added = true;
            Add(self.GameObject, "b");
        };
        host.Step();
        Assert.DoesNotContain("b.Update", Calls);
        Assert.Contains("b.Awake", Calls);
        Calls.Clear();
        host.Step();
        // && binds tighter than ||, so this keeps entries ending in "Start", and those ending in
        // "Update" that are not "LateUpdate". The order shows that the waiting Start of b runs
        // before the updates of that frame.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update" }, Calls.Where(c => c.EndsWith("Start") || c.EndsWith("Update") && !c.Contains("Late")));
    }

    [Fact]
    public void ObjectDestroyedMidFrameFinishesTheFrameAndIsGoneAtItsEnd()
    {
        var victim = new GameObject("victim");
        Add(victim, "v");
        var killer = new GameObject("killer");
        var k = Add(killer, "k");
        // An extra frame gets Awake, OnEnable and Start out of the way, so the list compared below
        // holds only one ordinary frame plus the destruction.
        host.Step();
        Calls.Clear();
        k.OnUpdate = _ => GameObject.Destroy(victim);
        host.Step();
        // Destruction is deferred: the victim still gets its late update, then disable/destroy at the end.
        Assert.Equal(new[] { "v.Update", "k.Update", "v.LateUpdate", "k.LateUpdate", "v.EndOfFrame", "k.EndOfFrame", "v.OnDisable", "v.OnDestroy" }, Calls);
        Assert.True(victim.IsDestroyed);
        Calls.Clear();
        k.OnUpdate = null;
        host.Step();
        Assert.DoesNotContain(Calls, c => c.StartsWith("v."));
    }

    [Fact]
    public void InactiveObjectDefersAwakeUntilActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        host.Step();
        Assert.Empty(Calls);
        // The child's own flag was never changed; it counts as inactive because its parent is.
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        // No step lies between SetActive and this check, so Awake and OnEnable must run inside the
        // SetActive call.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Calls);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", Calls[^1]);
    }

    [Fact]
    public void DisabledComponentIsAwakenedButNotEnabledOrUpdated()
    {
        var go = new GameObject("a");
        // Enabled is turned off before the probe is attached; this is what lets Awake run without
        // OnEnable following it.
        var p = new Probe { Id = "a", Enabled = false };
        go.AddComponent(p);
        host.Step(2);
        Assert.Equal(new[] { "a.Awake" }, Calls);
        p.Enabled = true;
        // Start is held back until the first frame in which the component is enabled, even though
        // two frames have already passed.
        host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.EndOfFrame" }, Calls);
    }

    [Fact]
    public void DestroyingParentDestroysChildrenAndRemovesThemFromFind()
    {
        var parent = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        Add(child, "c");
        Assert.Same(child, GameObject.Find("Root/Child"));
        GameObject.Destroy(parent);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("Child"));
        Assert.Contains("c.OnDestroy", Calls);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var go = new GameObject("a");
        GameObject.Destroy(go, 0.5f);
        // At 60 steps a second, 29 steps are about 0.483 s and 31 are about 0.517 s. Checking on
        // both sides of step 30 keeps the result independent of rounding at exactly 0.5 s.
        host.Step(29);
        Assert.False(go.IsDestroyed);
        host.Step(2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void SceneLoadHappensAtEndOfFrameAndKeepsMarkedObjects()
    {
        var engine = host.Engine;
        var built = new List<int>();
        // Scene 0 builds an object that asks for scene 1 in its first Update, so a single step
        // goes through both the request and the switch.
        engine.Scenes.Register(0, "InitializationScene", _ =>
        {
            built.Add(0);
            var loader = new GameObject("loader");
            loader.AddComponent<LoadNextOnFirstUpdate>();
        });
        engine.Scenes.Register(1, "Main", _ => { built.Add(1); new GameObject("main-object"); });
        var kept = new GameObject("kept");
        Object.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");

        engine.Scenes.LoadSceneNow(0);
        Assert.Equal(new[] { 0 }, built);
        // Checked before any step: LoadSceneNow removes the old objects at once, unlike LoadScene,
        // which waits for the end of the frame.
        Assert.True(dropped.IsDestroyed);
        host.Step();
        Assert.Equal(new[] { 0, 1 }, built);
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(GameObject.Find("main-object"));
        Assert.Null(GameObject.Find("loader"));
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, GameObject.Find("kept"));
    }

    private sealed class LoadNextOnFirstUpdate : Component
    {
        protected internal override void Update() => Engine.Current!.Scenes.LoadScene(1);
    }

    [Fact]
    public void ExceptionInOneComponentDoesNotStopOthers()
    {
        var go = new GameObject("a");
        // Added before "good", so its exception comes first in the frame and the later update
        // proves that the loop went on.
        var bad = Add(go, "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Add(go, "good");
        var sink = new Logging.MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            host.Step();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Assert.Contains("good.Update", Calls);
        Assert.True(sink.Contains("boom"));
    }
}

public sealed class TeardownTests
{
    private sealed class Singleton : Component
    {
        public static Singleton? Instance;
        protected internal override void Awake() => Instance = this;
        protected internal override void OnDestroy()
        {
            // Clears the reference only if it still points here, so destroying an older instance
            // cannot wipe out a newer one that has since awakened.
            if (ReferenceEquals(Instance, this)) Instance = null;
        }
    }

    [Fact]
    public void DisposingTheEngineDestroysWhatIsLeftSoSharedInstancesAreReleased()
    {
        var host = new HeadlessHost();
        var kept = new GameObject("kept").AddComponent<Singleton>();
        // The mark carries the component through the scene load below, which leaves disposing the
        // host as the event that releases it.
        Object.DontDestroyOnLoad(kept);
        host.Engine.Scenes.Register(0, "s", _ => { });
        host.Engine.Scenes.LoadSceneNow(0);
        host.Step();
        Assert.Same(kept, Singleton.Instance);
        host.Dispose();
        Assert.Null(Singleton.Instance);
        Assert.True(kept.IsDestroyed);
    }
}
