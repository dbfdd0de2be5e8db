/*
 * Flies whole rescue missions through the headless host and checks the result. Open builds a kit
 * for a level, Fly lets the scripted pilot steer it in small time steps, and the theory then
 * compares the game's counters with the recorded events. StartPlay has to come before Fly, whose
 * loop runs only while the kit is in Play.
 */
using Engine;
using Engine.Hosts;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.RuzuZozavaHelper;
using Tressil.Tests.Training;
using Game = Tressil.BrainTrainingActivity_RuzuZozava;

namespace Tressil.Tests.Games;

/// <summary>The helicopter rescue through the headless host: lift, contacts, missions, mends and the attention score.</summary>
public class RuzuZozavaTests
{
    const string Header = "Level,Survivors,Kits,Tiles,Helicopter,PlatformHeight,Unused,SkyIndex,LevelType,Mission,Increment,LvlUpScore\n";

    /// <summary>The activity at a level, with the shipped level table or the given rows.</summary>
    static GameKit Open(int level, string? rows = null, bool headband = false)
    {
        var shipped = RuzuZozavaScene.levelTable;
        // The table source is static, so the swap lasts only while the kit is constructed; the
        // finally block puts the shipped one back even if construction throws. Rows come without a
        // header, which is added here.
        if (rows is not null) RuzuZozavaScene.levelTable = () => new TextAsset("LevelSettings", Header + rows);
        try
        {
            return new GameKit(RuzuZozavaScene.SceneName, new GameKit.Options
            {
                WithModule = true, ActivityID = "205", Level = level, Generation = headband ? 1 : 0, RequiresHeadband = true,
                Attention = _ => 0.05,
            });
        }
        finally { RuzuZozavaScene.levelTable = shipped; }
    }

    static Game GameOf(GameKit kit) => kit.ActivityAs<Game>();

    static int PoiCount(GameKit kit, string caption) => kit.Recorder!.POIGraphValues.Count(p => p.eventName == caption);

    /// <summary>Plays with the scripted pilot until End (or the time runs out).</summary>
    static void Fly(GameKit kit, double seconds = 300)
    {
        var pilot = new RuzuZozavaBot.Pilot(GameOf(kit));
        try
        {
            // Time here is simulated: 300 seconds is about 6000 steps of 0.05, the pilot acting
            // before each. Running out of time does not fail here, so callers must check the
            // state.
            for (double t = 0; t < seconds && kit.State == State.Play; t += 0.05)
            {
                pilot.Step();
                kit.Run(0.05, 0.05);
            }
        }
        finally { pilot.LetGo(); }
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(6, 1)]
    [InlineData(10, 0)]
    public void The_pilot_flies_the_mission_by_lift_and_steering_and_comes_home(int level, int mission)
    {
        using var kit = Open(level);
        var game = GameOf(kit);
        kit.StartPlay();
        Assert.Equal((Game.MissionType)mission, game.currentMission);
        // Taken before the flight, as the home position for the last distance check.
        float startX = game.CurrentHelicopter!.transform.position.x;
        Fly(kit);
        var h = game.CurrentHelicopter.transform.position;
        Assert.True(kit.State == State.End, $"still {kit.State} at {h.x},{h.y} saved {game.currentHostageSaved}/{game.maxHostageCount} kits {game.c_kit}/{game.maxKitCount} checked {game.c_checkkit} state {game.CurrentHelicopter.heli_state} time {game.timePlayed}");
        Assert.False(game.FailLevel, "The mission failed: " + game.currentHostageSaved + "/" + game.maxHostageCount);
        Assert.Equal((game.maxHostageCount, 1), (game.currentHostageSaved, game.successfulRound));
        // One increment per hostage plus one more: three hostages saved give four increments.
        Assert.Equal(game.increment * (game.maxHostageCount + 1), game.gameScore);
        Assert.Equal(game.maxHostageCount, PoiCount(kit, "Rescue"));
        Assert.Equal(0, PoiCount(kit, "Crash"));
        Assert.True(MathF.Abs(game.CurrentHelicopter.transform.position.x - startX) < 4);
        Assert.True(game.IsPassed());
    }
}
