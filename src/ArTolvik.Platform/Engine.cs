namespace ArTolvik.Platform;

/// <summary>
/// One running game: its scenes, components, routines, clock, main-thread queue and preferences.
/// A host (a window or the headless test host) calls <see cref="Frame"/> once per frame.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;
    private static Engine? lastCreated;
    private static readonly List<Engine> live = new();

    private readonly List<Component?> frameComponents = new();
    private Component?[] snapshot = Array.Empty<Component?>();
    private bool snapshotDirty = true;
    private int deadSlots;
    private readonly List<(Object Target, double DueScaledTime)> destroyQueue = new();
    private bool disposed;

    public Engine(string? dataPath = null)
    {
        DataPath = dataPath ?? DefaultDataPath();
        Directory.CreateDirectory(DataPath);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Preferences = new PreferenceStore(DataPath);
        Dispatcher.Posted = Wake;
        lastCreated = this;
        current ??= this;
        lock (live) live.Add(this);
    }

    /// <summary>
    /// The engine that per-engine app state belongs to on this thread: the one current here, else the only
    /// engine alive. Unlike <see cref="Current"/> it never guesses between several live engines (tests side by
    /// side), so state meant for one of them cannot land in another.
    /// </summary>
    public static Engine? Ambient
    {
        get
        {
            var here = current;
            if (here is { disposed: false }) return here;
            lock (live) return live.Count == 1 ? live[0] : null;
        }
    }

    /// <summary>The engine whose frame is running on this thread (or, outside a frame, the newest one).</summary>
    public static Engine? Current => current ?? lastCreated;

    internal static void SetCurrent(Engine? engine) => current = engine;

    /// <summary>Makes this engine current on the calling thread (test setup code uses it).</summary>
    public void MakeCurrent()
    {
        if (current is { } other && !ReferenceEquals(other, this)) madeCurrentOver = other;
        current = this;
    }

    // The engine this one replaced as the thread's current, given back when this one is disposed, so a
    // second engine made and thrown away inside a test leaves the test's own engine current.
    private Engine? madeCurrentOver;

    /// <summary>The persistent data folder: preferences, caches, downloaded content, photos.</summary>
    public string DataPath { get; }

    public SceneManager Scenes { get; }

    public MainThreadDispatcher Dispatcher { get; } = new();

    public PreferenceStore Preferences { get; }

    internal RoutineScheduler Routines { get; }

    public double RealTime { get; private set; }
    public double ScaledTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Scale of game time: 0 pauses scaled waits and easers, 1 is normal.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The largest scaled step one frame may take, so a stall does not make everything jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Frames per second worth running while the screen only follows a source of that rate (a live camera);
    /// 0 for no limit. Hosts that draw on demand keep to it; others ignore it.
    /// </summary>
    public double FrameRateLimit { get; set; }

    /// <summary>
    /// Raised every frame after the main-thread callbacks and before any Start or Update: engine systems
    /// that advance with the frame clock (physics, tweens, audio) step here.
    /// </summary>
    public event Action? FrameStarted;

    /// <summary>Raised after the late update, for drawing.</summary>
    public event Action? Rendering;

    /// <summary>Raised once when the app is asked to quit (preferences are saved first).</summary>
    public event Action? Quitting;

    /// <summary>Raised when the app loses or regains the foreground (true = paused).</summary>
    public event Action<bool>? Paused;

    public int LiveComponentCount => frameComponents.Count - deadSlots;

    private int wakeRequested;
    private readonly List<Func<bool>> activities = new();

    /// <summary>
    /// Raised (on any thread) when something asks for a frame soon: work posted to the main thread, bytes
    /// of a download, an explicit <see cref="Wake"/>. A host that sleeps while idle wakes up for it.
    /// </summary>
    public event Action? WakeRequested;

    /// <summary>Asks the host for a frame as soon as it can run one; safe from any thread.</summary>
    public void Wake()
    {
        Interlocked.Exchange(ref wakeRequested, 1);
        WakeRequested?.Invoke();
    }

    /// <summary>Whether a wake-up was asked for since the last call (clears the request).</summary>
    public bool TakeWakeRequest() => Interlocked.Exchange(ref wakeRequested, 0) != 0 || Dispatcher.Pending > 0;

    /// <summary>
    /// Adds a test that is true while a system needs frames at full rate although it may draw nothing
    /// new (a live camera, a script waiting for something to appear); main thread.
    /// </summary>
    public void AddActivity(Func<bool> isActive) => activities.Add(isActive ?? throw new ArgumentNullException(nameof(isActive)));

    public void RemoveActivity(Func<bool> isActive) => activities.Remove(isActive);

    /// <summary>
    /// Why the next frame has to follow at once, or null when the engine can sleep until input, a wake-up
    /// or <see cref="NextTimerDue"/>: routines resumed every frame, tweens, components that animate
    /// by themselves, registered activities.
    /// </summary>
    public string? BusyReason()
    {
        if (Routines.HasPerFrameWaits) return "routine";
        if (Tween.TweenRunner.CountOf(this) > 0) return "tween";
        foreach (var c in Snapshot())
            if (c is not null && c.started && c.IsActiveAndEnabled && c.KeepsFramesRunning)
                return c.GetType().Name;
        foreach (var a in activities.ToArray())
        {
            try
            {
                if (a()) return "activity";
            }
            catch (Exception e)
            {
                Log.Error($"activity test failed: {e.Message}");
                activities.Remove(a);
            }
        }
        return null;
    }

    /// <summary>The earliest real time something waits for (timed routines, delayed destroys); null when nothing does.</summary>
    public double? NextTimerDue()
    {
        double? due = null;
        void Take(double? t)
        {
            if (t is { } v && (due is null || v < due)) due = v;
        }
        Take(Routines.NextRealDue());
        foreach (var (_, scaledDue) in destroyQueue) Take(ScaledToReal(scaledDue));
        return due;
    }

    /// <summary>When a scaled-time moment comes in real time at the present time scale (null when time stands still).</summary>
    internal double? ScaledToReal(double scaledDue)
    {
        if (TimeScale <= 0) return null;
        return RealTime + Math.Max(0, scaledDue - ScaledTime) / TimeScale;
    }

    public static string DefaultDataPath()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "ARTolvik");
    }

    /// <summary>
    /// Runs one frame that took <paramref name="realDeltaSeconds"/> of real time. After the host slept
    /// (<paramref name="afterSleep"/>: nothing was moving) the scaled clock takes the whole gap, so timed
    /// waits end on time; otherwise a long frame counts as at most <see cref="MaximumDeltaTime"/>.
    /// </summary>
    public void Frame(double realDeltaSeconds, bool afterSleep = false)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var previous = current;
        current = this;
        try
        {
            var real = (float)Math.Max(0, realDeltaSeconds);
            UnscaledDeltaTime = real;
            RealTime += real;
            DeltaTime = (afterSleep ? real : Math.Min(real, MaximumDeltaTime)) * Math.Max(0f, TimeScale);
            ScaledTime += DeltaTime;
            FrameCount++;

            Dispatcher.Drain();

            try
            {
                FrameStarted?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"frame-start system failed: {e}");
            }

            var comps = Snapshot();
            foreach (var c in comps)
            {
                if (c is null || c.started || !c.IsActiveAndEnabled) continue;
                c.started = true;
                Invoke(c, static x => x.Start(), "Start");
            }
            foreach (var c in comps)
                if (c is not null && c.started && c.IsActiveAndEnabled)
                    Invoke(c, static x => x.Update(), "Update");

            Routines.RunFramePass();

            foreach (var c in comps)
                if (c is not null && c.started && c.IsActiveAndEnabled)
                    Invoke(c, static x => x.LateUpdate(), "LateUpdate");

            try
            {
                Rendering?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"rendering failed: {e}");
            }

            Routines.RunEndOfFramePass();
            foreach (var c in Snapshot())
                if (c is not null && c.started && c.IsActiveAndEnabled)
                    Invoke(c, static x => x.OnEndOfFrame(), "OnEndOfFrame");

            ProcessDestroyQueue();
            Scenes.ProcessPendingLoad();
            CompactIfNeeded();
        }
        finally
        {
            current = previous;
        }
    }

    /// <summary>Asks the app to quit: saves preferences, raises <see cref="Quitting"/>; the host closes.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"quit handler failed: {e}");
        }
        Preferences.Save();
    }

    public void SetPaused(bool paused)
    {
        if (paused) Preferences.Save();
        Paused?.Invoke(paused);
    }

    private Component?[] Snapshot()
    {
        if (snapshotDirty)
        {
            snapshot = frameComponents.ToArray();
            snapshotDirty = false;
        }
        return snapshot;
    }

    private static void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{what} on '{c.Name}' failed: {e}");
        }
    }

    internal void Register(Component c)
    {
        if (!c.WantsFrameCallbacks) return;
        c.registrationIndex = frameComponents.Count;
        frameComponents.Add(c);
        snapshotDirty = true;
    }

    /// <summary>Awake and enable a component whose object is active in its hierarchy.</summary>
    internal void BringAlive(Component c)
    {
        var previous = current;
        current = this;
        try
        {
            if (!c.awoken)
            {
                c.awoken = true;
                Invoke(c, static x => x.Awake(), "Awake");
            }
            if (c.ShouldBeEnabled && !c.enabledCalled)
            {
                c.enabledCalled = true;
                Invoke(c, static x => x.OnEnable(), "OnEnable");
            }
        }
        finally
        {
            current = previous;
        }
    }

    internal void RefreshEnabledState(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.ShouldBeEnabled && !c.enabledCalled)
        {
            BringAlive(c);
        }
        else if (!c.ShouldBeEnabled && c.enabledCalled)
        {
            c.enabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
    }

    internal void ApplyActivationChanges(List<(GameObject Obj, bool WasActive)> before)
    {
        foreach (var (go, wasActive) in before)
        {
            var nowActive = go.ActiveInHierarchy;
            if (wasActive == nowActive) continue;
            foreach (var c in go.Components.ToArray())
            {
                if (c.IsDestroyed || c is Platform.Transform) continue;
                if (nowActive)
                {
                    BringAlive(c);
                }
                else
                {
                    Routines.StopAll(c);
                    if (c.enabledCalled)
                    {
                        c.enabledCalled = false;
                        Invoke(c, static x => x.OnDisable(), "OnDisable");
                    }
                }
            }
        }
    }

    /// <summary>Ends a component's life: disable, destroy callbacks, routines stopped.</summary>
    internal void Kill(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        if (c.enabledCalled && c is not Platform.Transform)
        {
            c.enabledCalled = false;
            Invoke(c, static x => x.OnDisable(), "OnDisable");
        }
        if (c.awoken && c is not Platform.Transform) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.MarkDestroyed();
        if (c.registrationIndex >= 0 && c.registrationIndex < frameComponents.Count &&
            ReferenceEquals(frameComponents[c.registrationIndex], c))
        {
            frameComponents[c.registrationIndex] = null;
            deadSlots++;
            snapshotDirty = true;
        }
        c.registrationIndex = -1;
    }

    internal void ScheduleDestroy(Object target, float delaySeconds)
    {
        destroyQueue.Add((target, ScaledTime + Math.Max(0f, delaySeconds)));
    }

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        var due = destroyQueue.Where(d => d.DueScaledTime <= ScaledTime + 1e-9).ToArray();
        if (due.Length == 0) return;
        destroyQueue.RemoveAll(d => d.DueScaledTime <= ScaledTime + 1e-9);
        foreach (var (target, _) in due)
            if (!target.IsDestroyed) target.DestroyNow();
    }

    private void CompactIfNeeded()
    {
        if (deadSlots < 64 || deadSlots * 4 < frameComponents.Count) return;
        var live = frameComponents.Where(c => c is not null).ToList();
        frameComponents.Clear();
        foreach (var c in live)
        {
            c!.registrationIndex = frameComponents.Count;
            frameComponents.Add(c);
        }
        deadSlots = 0;
        snapshotDirty = true;
    }

    public bool IsDisposed => disposed;

    /// <summary>
    /// Ends the game: every remaining object is destroyed (so components run their OnDestroy and give
    /// up process-wide roles such as a shared Instance), then the engine stops being current.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        var previous = current;
        current = this;
        try
        {
            foreach (var scene in Scenes.LoadedScenes().ToArray())
                foreach (var root in scene.RootObjects.ToArray())
                    root.DestroyNowInternal();
        }
        catch (Exception e)
        {
            Log.Error($"tear-down failed: {e}");
        }
        finally
        {
            current = previous;
        }
        disposed = true;
        lock (live) live.Remove(this);
        if (lastCreated == this) lastCreated = null;
        if (current == this) current = madeCurrentOver is { disposed: false } before ? before : null;
        madeCurrentOver = null;
    }
}
