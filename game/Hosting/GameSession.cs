using System.Diagnostics;
using NovaPatrol.Engine;
using NovaPatrol.Scripts;

namespace NovaPatrol.Game;

/// <summary>
/// One run of the game, windowed or headless: the world with its services, the scene loaded from
/// the assets, the input drivers (devices or a replay, then the pilot), the recorder, and the
/// counters the report needs. Hosts call <see cref="Step"/> once per frame.
/// </summary>
public sealed partial class GameSession : IDisposable
{
    const int SteadyFrom = 120;
    readonly List<IInputDriver> drivers = new(4);
    InputRecorder? recorder;
    readonly int[] gcAtStart = new int[3];
    long allocatedAtStart, allocatedAtSteady;
    long? allocatedAtEnd;
    readonly Stopwatch wall = new();
    // Steps of the second half of a run of known length: the frame's cost once the code is warm,
    // a figure that, unlike the real-time factor, does not grow with the run's length.
    readonly StepTimes warmSteps = new();
    readonly TitleCarry? title;

    public GameSession(GameOptions options, DeviceProfile device, PlatformParts? parts = null)
    {
        parts ??= new PlatformParts();
        Options = options;
        Assets = AssetFolder.Locate(options.AssetsDir);

        Log = parts.Log ?? CreateLog(options);
        if (options.ReplayPath != null)
        {
            try { Replay = new ReplayDriver(ReplayFile.Read(options.ReplayPath)); }
            catch (ReplayFormatException e) { throw new RunFailure(ExitCodes.BadCommandLine, "bad replay: " + e.Message); }
            if (!options.SeedGiven) options.Seed = Replay.File.Seed;
            device = Replay.File.Device;
            // A run without damage replays without damage: the pilot's keys alone would not repeat it.
            if (Replay.File.Header.God) options.God = true;
            if (Replay.File.VersionWarning() is string warning) Log.Warn(warning);
            if (Replay.File.CutShort) Log.Warn($"{options.ReplayPath} was cut short; it plays to its last whole frame ({Replay.File.Frames})");
        }
        Device = device;

        var prefs = Replay == null && parts.Prefs != null ? parts.Prefs : OpenPreferences(options, Replay?.File, Log);
        var services = new Services
        {
            Log = Log,
            Prefs = prefs,
            Urls = parts.Urls ?? new NoUrlOpener(),
            Audio = parts.Audio ?? NullAudioSink.Instance,
            Screen = parts.Screen ?? new NoScreenService(),
            Window = parts.Window ?? new NoWindowService(),
            Replays = parts.Replays ?? new NoReplayShelf(),
            Scores = new ScoreTable(OpenScores(options, Replay?.File, Log)),
        };

        Images = parts.Images ?? new GameImageSource(Assets, parts.ReadPng, Log);
        Clips = parts.Clips ?? GameClips.Build(Assets);

        // What the run starts from, for the recording: a replay must start where its run did.
        var startingPrefs = Snapshot(prefs);
        // The collection between levels spares a player a pause in play; headless nobody waits on it.
        World = new World(options.Seed, services) { HonourCollectionRequests = !options.Headless, State = new GameRecord() };
        WireAds();
        device.ApplyTo(World.Input);
        LoadScene();

        if (Replay != null) drivers.Add(Replay);
        else
        {
            if (parts.Devices != null) drivers.Add(parts.Devices);
            if (options.Autoplay) InstallPilot();
        }
        if (options.God) ApplyGodMode();
        title = Replay != null ? Replay.File.Header.Title : parts.Title;
        // A replay repeats where its run played new games.
        if (Replay?.File.Header.WorldPerGame ?? parts.WorldPerGame)
            World.Services.GameStarts = Starts = new WorldPerGame(opensOnGame: title?.State.StartGame == true);

        if (options.RecordPath != null)
        {
            try { recorder = new InputRecorder(options.RecordPath, options.Seed, device, startingPrefs, Log, services.Scores, options.God, title, Starts != null); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The window's own recording (for keeping its games) is a nicety: without it the game still plays.
                if (!options.RecordingOptional) throw new RunFailure(ExitCodes.BadCommandLine, $"cannot write the recording {options.RecordPath}: {e.Message}");
                Log.Warn($"games will not be kept: cannot write {options.RecordPath}: {e.Message}");
            }
        }
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
    }

    /// <summary>
    /// Puts the device's input in front of every other driver; for a host that built the session
    /// while its window was still opening. Only before the first frame.
    /// </summary>
    public void AttachDevices(IInputDriver devices)
    {
        if (Frames > 0) throw new InvalidOperationException("devices are attached before the first frame");
        if (Replay == null) drivers.Insert(0, devices);
    }

    public GameOptions Options { get; }
    public DeviceProfile Device { get; }
    public AssetFolder Assets { get; }
    public World World { get; }
    public IErrorLog Log { get; }
    public GameImageSource Images { get; }
    public ClipLibrary Clips { get; }
    public ReplayDriver? Replay { get; private set; }
    /// <summary>Set when this run plays each game in a world of its own: it tells when a game has asked to start.</summary>
    public WorldPerGame? Starts { get; }
    /// <summary>Frames run so far (the scene's own load frame not counted).</summary>
    public long Frames { get; private set; }
    public TimeSpan WallTime => wall.Elapsed;
    /// <summary>The median step over the second half of a run of known length, in microseconds; null otherwise.</summary>
    public double? WarmStepMicroseconds => warmSteps.Count > 0 ? warmSteps.Percentile(0.5) : null;

    /// <summary>True when the run has reached its frame budget or the end of its replay, or the player quit.</summary>
    public bool Finished =>
        (Options.FrameLimit is long limit && Frames >= limit) || (Replay != null && Replay.Finished) || World.Services.Window.QuitRequested;

    /// <summary>The delta the next frame must use: the recorded one during a replay, else the host's.</summary>
    public float DeltaFor(float measured) => Replay != null && !Replay.Finished ? Replay.NextDelta : measured;

    /// <summary>
    /// Where the run keeps its preferences. A replay starts from the values its recording began with
    /// and never writes them back; a headless run without --prefs keeps them in memory, so tests and
    /// benchmarks never touch the player's high score. Everything else uses the stored file.
    /// </summary>
    static IPreferences OpenPreferences(GameOptions options, ReplayFile? replay, IErrorLog log)
    {
        if (replay?.Prefs is { } recorded)
        {
            var memory = new MemoryPreferences();
            foreach (var (key, value) in recorded) memory.Values[key] = value;
            return memory;
        }
        if ((options.Headless && options.PrefsPath == null) || PlayerFiles.Prefs(options) is not { } path) return new MemoryPreferences();
        if (replay != null)
        {
            // An older recording without its starting values starts from the stored ones, and still writes none.
            var memory = new MemoryPreferences();
            foreach (var (key, value) in new JsonFilePreferences(path, log).Values)
                memory.Values[key] = value;
            return memory;
        }
        return OpenStored(path, log);
    }

    /// <summary>The player's preferences file, written so that two windows on it lose nothing of each other's.</summary>
    public static JsonFilePreferences OpenStored(string path, IErrorLog log) => new(path, log) { KeptHighest = KeptHighest };

    /// <summary>The stored values that two windows writing one file never lower: the high score.</summary>
    static readonly IReadOnlySet<string> KeptHighest = new HashSet<string>(StringComparer.Ordinal) { "high" };

    /// <summary>
    /// Where the run keeps the high-score table: beside the preferences, and in memory wherever the
    /// preferences are (a replay, a headless run without --prefs), so only the player's runs touch it.
    /// </summary>
    static IScoreStore OpenScores(GameOptions options, ReplayFile? replay, IErrorLog log)
    {
        if (replay?.Header.Scores is var (rows, last))
        {
            // The table the recorded run started from, so the table screen shows and signs what it did.
            var recorded = new MemoryScoreStore { LastInitials = last };
            recorded.Entries.AddRange(rows);
            return recorded;
        }
        if (replay != null || (options.Headless && options.PrefsPath == null) || PlayerFiles.Scores(options) is not { } path) return new MemoryScoreStore();
        return new JsonFileScoreStore(path, log);
    }

    static IReadOnlyDictionary<string, int> Snapshot(IPreferences prefs) => prefs switch
    {
        JsonFilePreferences file => new Dictionary<string, int>(file.Values, StringComparer.Ordinal),
        MemoryPreferences memory => new Dictionary<string, int>(memory.Values, StringComparer.Ordinal),
        _ => new Dictionary<string, int>(),
    };

    /// <summary>
    /// The run's error log: standard error and novapatrol.log beside the preferences file. A run that
    /// would use the player's files but finds no home folder for them says so here, once.
    /// </summary>
    public static IErrorLog CreateLog(GameOptions options)
    {
        // A headless run without --prefs keeps out of the player's folder altogether: standard error only.
        if (options.Headless && options.PrefsPath == null) return new ConsoleErrorLog();
        if (PlayerFiles.Log(options) is { } path) return new FileErrorLog(path);
        var log = new ConsoleErrorLog();
        if (options.ReplayPath == null) log.Warn(PlayerFiles.NoHome());
        return log;
    }

    /// <summary>
    /// Reads the scene data once on a worker and throws the result away, and compiles the engine
    /// and the scripts on workers of their own: the session's build and its first frame then run
    /// compiled code. Touches no game state; a fault is left for the real read
    /// to report. Once a process: the window's start calls it before the command line is read.
    /// </summary>
    public static void WarmUp(string? assetsDir)
    {
        if (Interlocked.Exchange(ref warmedUp, 1) == 1) return;
        ThreadPool.QueueUserWorkItem(static dir =>
        {
            try
            {
                var a = AssetFolder.Locate(dir);
                var loader = new SceneLoader(ScriptRegistry.Create());
                loader.ReadTemplates(a.TemplatesPath);
                loader.ReadScene(a.ScenePath);
            }
            catch (Exception) { }
        }, assetsDir, preferLocal: false);
        // Compiled ahead of time there is nothing left to compile.
        if (!System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeCompiled) return;
        foreach (var assembly in (ReadOnlySpan<System.Reflection.Assembly>)[typeof(World).Assembly, typeof(ScriptRegistry).Assembly])
            ThreadPool.QueueUserWorkItem(static a => CompileAll(a), assembly, preferLocal: false);
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionOverOwnCode)]
    static void CompileAll(System.Reflection.Assembly assembly)
    {
        foreach (var t in assembly.GetTypes()) Compile(t);
    }

    /// <summary>Why reflection over the game's own assemblies is safe in every build.</summary>
    internal const string ReflectionOverOwnCode = "Only the JIT build warms code up this way, and the build compiled ahead of "
        + "time keeps the game's own assemblies whole (game/NativeAot.targets): no type or member of theirs is cut.";

    static int warmedUp;

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ReflectionOverOwnCode)]
    static void Compile(Type type)
    {
        if (type.IsGenericTypeDefinition) return;
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all))
        {
            if (m.IsAbstract || m.ContainsGenericParameters) continue;
            try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception) { }
        }
        foreach (var c in type.GetConstructors(all))
        {
            try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(c.MethodHandle); }
            catch (Exception) { }
        }
    }

    void LoadScene()
    {
        foreach (var file in (ReadOnlySpan<string>)[Assets.ScenePath, Assets.TemplatesPath])
            if (!File.Exists(file)) throw new RunFailure(ExitCodes.BadAssets, $"assets missing: {file}");
        var loader = new SceneLoader(ScriptRegistry.Create(), new ParticlePresets(), Clips);
        try
        {
            var templates = loader.ReadTemplates(Assets.TemplatesPath);
            var scene = loader.ReadScene(Assets.ScenePath);
            RequiredNames.Check(Assets, templates, scene, loader);
            loader.Build(World, scene, templates, Assets.ScenePath, Assets.TemplatesPath);
            PoolSizes.Fill(World);
        }
        catch (SceneDataException e) { throw new RunFailure(ExitCodes.BadAssets, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RunFailure(ExitCodes.BadAssets, $"assets missing: {e.Message}");
        }
    }

    public void Step(float delta)
    {
        if (!wall.IsRunning) wall.Start();
        // Read on the thread that steps: the window builds its first session on a worker, and the
        // counter is per thread, so a reading taken there made a short run's figure nonsense.
        if (Frames == 0) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        // The drivers (the pilot among them) and the recorder read this world's record.
        World.MakeCurrent();
        long started = Stopwatch.GetTimestamp();
        delta = DeltaFor(delta);
        for (int i = 0; i < drivers.Count; i++) drivers[i].BeforeFrame(World);
        if (recorder != null)
        {
            var captured = FrameInput.Capture(World.Input, delta);
            recorder.Write(Frames, captured);
        }
        int gamesBefore = ScriptState.Of(World).GamesStarted;
        if (Frames == 0) title?.HoldKeys(World);
        World.Step(delta);
        // The scene starts in the first frame; the title it opens on is set before it is drawn.
        if (Frames == 0) title?.ApplyTo(World);
        if (recorder != null)
        {
            if (ScriptState.Of(World).GamesStarted != gamesBefore) recorder.WriteGameStart(Frames, ScriptState.Of(World).Practice);
            recorder.AfterFrame(World, Frames);
        }
        Replay?.AfterFrame(World, Frames);
        Frames++;
        if (Frames == SteadyFrom) allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
        if (Options.FrameLimit is long limit && Frames > limit / 2)
            warmSteps.Add(Stopwatch.GetElapsedTime(started).TotalMicroseconds);
    }

    /// <summary>Ends the run's clocks; the report reads what they held at this point.</summary>
    public void Stop()
    {
        wall.Stop();
        allocatedAtEnd ??= GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes allocated per frame on this thread, over the steady part of the run (after the first frames) when there is one.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            long now = allocatedAtEnd ?? GC.GetAllocatedBytesForCurrentThread();
            if (Frames > SteadyFrom) return (now - allocatedAtSteady) / (double)(Frames - SteadyFrom);
            return Frames > 0 ? (now - allocatedAtStart) / (double)Frames : 0;
        }
    }

    public int CollectionsSinceStart(int generation) => GC.CollectionCount(generation) - gcAtStart[generation];

    /// <summary>
    /// Between frames of a replay: the player takes the game over from here. The recording's input
    /// gives way to <paramref name="devices"/>, and <paramref name="recording"/> (already holding the
    /// replay's frames up to here) goes on with the player's. The replay's checks end with it.
    /// </summary>
    public void TakeOver(IInputDriver devices, InputRecorder recording)
    {
        if (Replay == null) throw new InvalidOperationException("only a replay is taken over");
        drivers.Remove(Replay);
        Replay.Dispose();
        Replay = null;
        drivers.Insert(0, devices);
        recorder = recording;
    }

    /// <summary>The recording as it stands, no longer this session's to write or end (a take-over goes on with it).</summary>
    public InputRecorder? HandOverRecording()
    {
        var r = recorder;
        recorder = null;
        return r;
    }

    /// <summary>The recording this run writes, if any.</summary>
    public InputRecorder? Recorder => recorder;

    /// <summary>
    /// Hands what the recording holds so far to the system. Cheap; the recorder does it by itself
    /// once a second of game time.
    /// </summary>
    public void FlushRecording() => recorder?.Flush();

    /// <summary>
    /// Ends the recording as a finished run ends it: a last checkpoint and the run's final figures,
    /// then the file is closed. Call it between frames, for instance when a signal ends the run;
    /// calling it again does nothing, and the session stays usable for its report.
    /// </summary>
    public void FinishRecording()
    {
        if (recorder == null || recorder.Closed) return;
        recorder.Finish(Checkpoint.Take(World, Frames - 1), Frames, RunReport.GameFields(this));
    }

    public void Dispose()
    {
        FinishRecording();
        Replay?.Dispose();
    }
}
