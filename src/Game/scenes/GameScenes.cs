/*
 * Pairs scene names with the methods that build them and hands the pairs to a SceneRegistry; the
 * builders are passed as method groups, not called here.
 */
using Drom.Scenes.Fixtures;
using Zephrane.Engine;

namespace Drom.Scenes;

/// <summary>Every scene of the game, registered in one place; the app starts in <see cref="First"/>.</summary>
public static class GameScenes
{
    /// <summary>
    /// The splash scene is registered under this string, while the other scenes take their names
    /// from their own classes.
    /// </summary>
    public const string First = "Splash";

    public static void Register(SceneRegistry registry)
    {
        registry.Register(First, SplashScene.Build);
        registry.Register(SetupScene.Name, SetupScene.Build);
        registry.Register(MenuScene.Name, MenuScene.Build);
        registry.Register(GamePlayScene.Name, GamePlayScene.Build);
        // This class and ReloadScenes supply two scenes apiece, so keep name and builder matched,
        // or a name opens the other scene.
        registry.Register(LoadingScreenScenes.Menu, LoadingScreenScenes.BuildMenu);
        registry.Register(LoadingScreenScenes.Gameplay, LoadingScreenScenes.BuildGameplay);
        registry.Register(ReloadScenes.Import, ReloadScenes.BuildImport);
        registry.Register(ReloadScenes.Config, ReloadScenes.BuildConfig);
        registry.Register(UiGalleryScene.Name, UiGalleryScene.Build);
        registry.Register(WorldGallery.SceneName, WorldGallery.Build);
        registry.Register(CollectGallery.Name, CollectGallery.Build);
        registry.Register(ShipGallery.SceneName, ShipGallery.Build);
        registry.Register(HangarFixture.Name, HangarFixture.Build);
        registry.Register(AdFixture.Name, AdFixture.Build);
    }
}
