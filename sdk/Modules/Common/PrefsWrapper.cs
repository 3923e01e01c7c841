using System.Collections;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// Preferences kept on a platform's server. Containers raise write requests; a lifetime routine turns
/// them into server writes, at most one in flight, each followed by a cooldown of real time. A write
/// that fails is tried again after the cooldown. Inside the editor the server write is simulated.
/// A platform module supplies the hooks.
/// </summary>
internal abstract class PrefsWrapper : IPrefs, ISubscriber<PrefsPlatformEvent>, ISubscriber<PrefsScopeEvent>
{
    protected const string defaultContainerKey = "json-data";
    protected const string sessionSignatureKey = "sessionSignature";

    protected readonly IEventAggregator eventAggregator;
    protected readonly IEventDispatcher eventDispatcher;
    protected readonly Routine lifetimeRoutine;
    protected readonly WaitUntil waitResolve;
    protected readonly WaitUntil waitWrite;
    protected readonly WaitRealSeconds waitCooldown;
    protected readonly Dictionary<string, IPrefsContainer> containers;

    protected bool writeCooldown;
    protected bool resolveSuccess;
    protected bool writeSuccess;
    protected bool writeError;
    protected bool needsWrite;
    protected int writeCount;
    protected string? sessionSignature;

    private readonly Runtime runtime;

    /// <summary><paramref name="runtime"/> tells whether the editor runs; the routines run through the dispatcher.</summary>
    protected PrefsWrapper(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.runtime = runtime;
        eventAggregator.Subscribe<PrefsPlatformEvent>(this);
        eventAggregator.Subscribe<PrefsScopeEvent>(this);
        containers = new Dictionary<string, IPrefsContainer>(StringComparer.Ordinal);
        waitCooldown = new WaitRealSeconds(WriteCooldownSeconds);
        waitResolve = new WaitUntil(() => resolveSuccess);
        waitWrite = new WaitUntil(() => writeSuccess || writeError);
        lifetimeRoutine = eventDispatcher.StartRoutine(LifetimeRoutine());
    }

    ~PrefsWrapper()
    {
        eventAggregator.Unsubscribe<PrefsPlatformEvent>(this);
        eventAggregator.Unsubscribe<PrefsScopeEvent>(this);
        eventDispatcher.StopRoutine(lifetimeRoutine);
    }

    private IPrefsContainer Default => this[defaultContainerKey];

    public virtual IPrefsContainer this[string? containerTag]
    {
        get
        {
            string name = containerTag ?? string.Empty;
            if (!containers.TryGetValue(name, out IPrefsContainer? container))
            {
                container = CreateContainer(name);
                containers.Add(name, container);
            }

            return container;
        }
    }

    public virtual bool GetBool(string? key, bool defaultValue) => Default.GetBool(key, defaultValue);

    public virtual bool SetBool(string? key, bool writeValue, bool important) => Default.SetBool(key, writeValue, important);

    public virtual int GetInt(string? key, int defaultValue) => Default.GetInt(key, defaultValue);

    public virtual bool SetInt(string? key, int writeValue, bool important) => Default.SetInt(key, writeValue, important);

    public virtual float GetFloat(string? key, float defaultValue) => Default.GetFloat(key, defaultValue);

    public virtual bool SetFloat(string? key, float writeValue, bool important) => Default.SetFloat(key, writeValue, important);

    public virtual string? GetString(string? key, string? defaultValue) => Default.GetString(key, defaultValue);

    public virtual bool SetString(string? key, string? writeValue, bool important) => Default.SetString(key, writeValue, important);

    public virtual TSerializable GetObject<TSerializable>(string? key, TSerializable defaultValue) => Default.GetObject(key, defaultValue);

    public virtual bool SetObject<TSerializable>(string? key, TSerializable writeValue, bool important) => Default.SetObject(key, writeValue, important);

    public virtual void Save() => Default.Save();

    public virtual bool HasKey(string? key) => Default.HasKey(key);

    public virtual void DeleteKey(string? key) => Default.DeleteKey(key);

    public virtual void DeleteAll() => Default.DeleteAll();

    public virtual void OnEvent(PrefsPlatformEvent eventToHandle)
    {
        switch (eventToHandle.eventSource, eventToHandle.eventType)
        {
            case (EventSource.ResolvePrefs, EventType.Success):
                resolveSuccess = true;
                break;
            case (EventSource.WritePrefs, EventType.Success):
                writeSuccess = true;
                break;
            case (EventSource.WritePrefs, EventType.Error):
                writeError = true;
                break;
        }
    }

    public virtual void OnEvent(PrefsScopeEvent eventToHandle)
    {
        if (eventToHandle.eventSource == EventSource.WritePrefs && eventToHandle.eventType == EventType.Request)
        {
            needsWrite = true;
        }
    }

    /// <summary>Seconds of real time from the end of one server write to the start of the next; read once, during construction.</summary>
    protected abstract float WriteCooldownSeconds { get; }

    /// <summary>Asks the platform to load the saves; it answers with a resolve success or error.</summary>
    protected abstract void ResolvePrefsExtern();

    /// <summary>Asks the platform to write the saves to its server; it answers with a write success or error.</summary>
    protected abstract void WritePrefsExtern();

    /// <summary>The platform's text of one container.</summary>
    protected abstract string ResolveContainerExtern(string containerTag);

    /// <summary>Makes the container of that name; called once per name.</summary>
    protected abstract IPrefsContainer CreateContainer(string containerTag);

    private IEnumerator LifetimeRoutine()
    {
        while (true)
        {
            if (!writeCooldown && needsWrite)
            {
                writeCooldown = true;
                eventDispatcher.StartRoutine(WriteRoutine());
            }

            yield return null;
        }
    }

    private IEnumerator WriteRoutine()
    {
        // Cleared as the write starts, not when it is confirmed: a change made while the write is in
        // flight may not be in what the platform sends, so it asks for a write of its own.
        needsWrite = false;
        writeSuccess = false;
        writeError = false;
        LogMessage("Writing prefs to the server.");
        if (runtime.App.IsEditor)
        {
            eventAggregator.Publish(PrefsPlatformEvent.writePrefsSuccess);
        }
        else
        {
            WritePrefsExtern();
        }

        yield return waitWrite;
        if (writeSuccess)
        {
            LogMessage("Prefs written successfully.");
        }
        else
        {
            needsWrite = true;
            eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, "Prefs write failed, it is tried again after the cooldown."));
        }

        yield return waitCooldown;
        LogMessage("Write cooldown is done.");
        writeSuccess = false;
        writeError = false;
        writeCooldown = false;
    }

    private void LogMessage(string message) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, message));
}
