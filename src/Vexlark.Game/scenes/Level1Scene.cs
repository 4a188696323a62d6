using Vexlark.Engine;
using Vexlark.Game.Run;
using Vexlark.Game.Scenes.Level1;
using T = Vexlark.Game.Scenes.Level1Tuning;

namespace Vexlark.Game.Scenes;

/// <summary>
/// "Level1", the menu and play scene, built by sections read top to bottom. Each section takes what
/// it builds on as arguments and returns a small record of what it made; the objects are made in this
/// order, which is also the order their components wake and update in. Every configured value comes
/// from <see cref="Level1Tuning"/>.
/// </summary>
/// <remarks>
/// A new subsystem adds one section file in scenes/level1/ and one line here, after the sections it
/// takes. A subsystem that is not built has no line, and whatever would call it finds null.
/// </remarks>
public sealed record Level1Scene(
    CameraParts Camera,
    WorldParts World,
    WorldsParts Worlds,
    RunHub Hub,
    CanvasPanels Panels,
    PlayerParts Player,
    EnemyParts Enemies,
    CityParts City,
    PickupParts Pickups,
    EndingParts Endings,
    PauseParts Pause,
    TutorialParts Tutorial,
    RecordsParts Records,
    MenuScreens Screens,
    FreeGemsParts FreeGems,
    BossParts Boss,
    EconomyParts Economy,
    ReplayParts Replay,
    FeelParts Feel)
{
    public const string Name = "Level1";

    public static void Register(Runtime rt) => rt.RegisterScene(Name, r => Build(r));

    public static Level1Scene Build(Runtime rt)
    {
        SavedData.Repair(rt.Prefs, rt.Log);
        rt.Time.FixedDeltaTime = T.PhysicsStep;
        // Each load starts running, and the pause flag, which outlives loads, must say so too: a load
        // while stopped (the first launch's set-up reloads under the tutorial's walk) would otherwise
        // leave it set with the game running, and the next pause would toggle it back on instead.
        rt.Time.TimeScale = 1f;
        SharedFlags.Of(rt).isPaused = false;
        var kit = new SceneKit(rt);

        var camera = CameraSection.Build(kit);
        var world = WorldSection.Build(kit);
        var hub = RunHubSection.Build(kit, world);
        var worlds = WorldsSection.Build(kit, world, hub);
        var panels = CanvasSection.Build(kit, world, hub);
        var player = PlayerSection.Build(kit, world, hub);
        var enemies = EnemySection.Build(kit, world, hub, player);
        var city = CitySection.Build(kit, world, hub, panels);
        var pickups = PickupSection.Build(kit, world, hub);
        var endings = EndingSection.Build(kit, world, hub, panels, player);
        var pause = PauseSection.Build(kit, hub, panels, enemies, pickups);
        var tutorial = TutorialSection.Build(kit, hub, player, pause);
        var screens = MenuScreensSection.Build(kit, world, hub, panels);
        var records = RecordsSection.Build(kit, camera, hub, panels, screens);
        var freeGems = FreeGemsSection.Build(kit, hub, screens, endings);
        var boss = BossSection.Build(kit, world, hub, panels, enemies);
        var economy = EconomySection.Build(kit, hub, worlds, player, new EconomyPlaces(
            screens.Skins.Content, screens.SkinsGems.Bar, screens.SkinsGems.Gem, screens.SkinsGems.Count, screens.Equip.Content, panels.MenuPanel, screens.SkinsScreen, screens.Skins, screens.Shop.Content));
        var replay = ReplaySection.Build(kit, panels, screens);
        var feel = FeelSection.Build(kit, camera, hub, panels, pause);

        return new Level1Scene(camera, world, worlds, hub, panels, player, enemies, city, pickups, endings, pause, tutorial, records, screens, freeGems, boss, economy, replay, feel);
    }
}
