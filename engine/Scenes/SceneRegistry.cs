namespace MarketBrawl.Engine;

/// <summary>
/// Scenes built in code, registered by name; a load requested during a frame happens at its end:
/// everything not kept is destroyed, the new scene is built, its created callbacks run, then every
/// component hears that the scene loaded.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Runtime runtime;
    private readonly List<(string Name, Action<Runtime> Build)> scenes = new();
    private int requested = -1;

    internal SceneRegistry(Runtime runtime) => this.runtime = runtime;

    public Scene? Current { get; private set; }

    public int Count => scenes.Count;

    public bool LoadPending => requested >= 0;

    public void Register(string name, Action<Runtime> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new InvalidOperationException($"A scene named '{name}' is registered already.");
        }

        scenes.Add((name, build));
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
        {
            if (scenes[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public string NameAt(int index) => scenes[index].Name;

    /// <summary>Requests a load at the end of this frame; an unknown name is logged and ignored.</summary>
    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            runtime.Log.Error($"Scene '{Log.Escape(name)}' is not registered.");
            return false;
        }

        requested = index;
        return true;
    }

    public bool Load(int index)
    {
        if ((uint)index >= (uint)scenes.Count)
        {
            runtime.Log.Error($"Scene index {index} is out of range (0..{scenes.Count - 1}).");
            return false;
        }

        requested = index;
        return true;
    }

    /// <summary>Loads at once; for hosts before the first frame.</summary>
    public void LoadNow(string name)
    {
        if (Load(name))
        {
            ApplyPending();
        }
    }

    internal void ApplyPending()
    {
        if (requested < 0)
        {
            return;
        }

        int index = requested;
        requested = -1;
        runtime.DestroyAllNotKept();
        var scene = new Scene(scenes[index].Name, index);
        Current = scene;
        runtime.BeginBatch();
        try
        {
            scenes[index].Build(runtime);
        }
        finally
        {
            runtime.EndBatch();
        }

        runtime.Lifecycle.NotifySceneLoaded(scene);
    }
}
