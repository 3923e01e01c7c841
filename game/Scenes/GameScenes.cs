using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The game's scenes in build order: the main menu first, then the market.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";

    public static void Register(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SceneLayers.Name(runtime);
        runtime.Scenes.Register(MainMenu, MainMenuScene.Build);
        runtime.Scenes.Register(MarketScene.SceneName, MarketScene.Build);
    }
}
