using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The game's scene loader: loads scenes by their index in a design-time list of names.</summary>
public sealed class SceneManager : Component
{
    public List<string> Scenes = new();

    protected override void OnStart()
    {
        Runtime.Cursor.LockMode = CursorLockMode.None;
        Runtime.Cursor.Visible = true;
    }

    [Callable]
    public void LoadScene(int sceneIndex)
    {
        if (sceneIndex >= 0 && sceneIndex < Scenes.Count)
        {
            Runtime.Scenes.Load(Scenes[sceneIndex]);
        }
        else
        {
            Log.Error("Индекс сцены вне диапазона массива Scenes");
        }
    }
}
