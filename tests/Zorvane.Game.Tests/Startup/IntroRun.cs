using Zorvane.Engine;
using Zorvane.Game.Characters;
using Zorvane.Game.Levels;

namespace Zorvane.Game.Tests.Startup;

/// <summary>
/// Steps a real scene through its start-up: the loading screen, the intro and, for a class start, the play that the
/// class presses, up to the start room ship's landing.
/// </summary>
internal static class IntroRun
{
    public const float Dt = 1f / 60f;

    /// <summary>Runs until the landing has spawned the squad (the start-up takes about 16 s).</summary>
    public static void ToLanding(World world, float dt = Dt) =>
        Assert.True(world.RunUntil(() => HerosManager.Instance is { herosSpawned: true }, (int)(40f / dt), dt), "The intro never landed the squad.");

    /// <summary>Runs until the intro ship's cinematic has started (where the main menu will stand).</summary>
    public static void ToCinematic(World world, float dt = Dt) =>
        Assert.True(world.RunUntil(() => CinematicController.Instance is { CinematicStarted: true }, (int)(20f / dt), dt), "The intro cinematic never started.");
}
