/*
 * Drives the endless ground through a small world on a headless host: a camera, a two-rule terrain
 * and a marker object to scatter. A test moves the camera, runs enough frames for the terrain's
 * passes and then reads what its builder and placer hold. The ground must reach ahead of the view,
 * be cleared behind it, and stop where finite rules end.
 */
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Games.ZavadezEraduza;

/// <summary>The endless ground: built ahead of the camera's view and cleared behind it, pass by pass.</summary>
public class TerrainDisplayerTests
{
    sealed class Strip : IDisposable
    {
        public readonly HeadlessHost host = new(screenWidth: 1280, screenHeight: 720);
        public readonly Camera camera;
        public readonly TerrainDisplayer terrain;

        /// <summary>
        /// Null makes the hills endless. A number is the length of both rules together, so it must
        /// exceed the 40 units of the flat: 200 leaves 160 for the hills.
        /// </summary>
        public Strip(float? groundLength)
        {
            var cam = new GameObject("Cam");
            cam.transform.position = new Vector3(0, 0, -10);
            camera = cam.AddComponent<Camera>();
            camera.orthographicSize = 15;
            var templates = new GameObject("Templates");
            templates.SetActive(false);
            var marker = new GameObject("Marker");
            marker.transform.SetParent(templates.transform, false);
            var go = new GameObject("Terrain");
            // Stays inactive until the rules and the camera are assigned, so the component does
            // not start up without them.
            go.SetActive(false);
            go.transform.position = new Vector3(-50, 0, 0);
            terrain = go.AddComponent<TerrainDisplayer>();
            terrain.Rules = new List<TerrainRule>
            {
                new() { name = "Flat", length = 40, baseHeight = 2 },
                new() { name = "Hills", length = groundLength is { } l ? l - 40 : float.PositiveInfinity, baseHeight = 3, amplitude = 2, wavelength = 30 },
            };
            // Equal repeat bounds fix the marker spacing at 5 units, and a maximum slope of 90
            // lets steep ground take markers too.
            terrain.objectRules = new List<ObjectRule> { new() { name = "Marker", template = marker, firstX = 0, repeatMin = 5, repeatMax = 5, maxSlope = 90 } };
            terrain.gameCamera = camera;
            go.SetActive(true);
        }

        /// <summary>
        /// Worked out from the camera on each read, so it must be read again after a move. With
        /// size 15 at 1280 by 720 the view is 30 high and about 53.3 wide.
        /// </summary>
        public (float left, float right) View => (camera.worldViewRect.xMin, camera.worldViewRect.xMax);

        /// <summary>Enough frames for every pass that is due.</summary>
        public void Passes(float seconds = 1.5f)
        {
            for (float t = 0; t < seconds; t += 0.05f) host.StepSeconds(0.05f);
        }

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void The_ground_reaches_100_units_past_the_view_and_is_cleared_100_units_behind_it()
    {
        using var strip = new Strip(null);
        strip.Passes();
        var builder = strip.terrain.builder!;
        Assert.True(builder.FarthestX >= strip.View.right + TerrainDisplayer.Lead);
        // A camera standing still: later passes build and clear nothing.
        int pieces = builder.PieceCount, objects = strip.terrain.placer!.PlacedCount;
        float farthest = builder.FarthestX;
        strip.Passes();
        Assert.Equal((pieces, objects, farthest), (builder.PieceCount, strip.terrain.placer.PlacedCount, builder.FarthestX));

        // A jump far past the ground built so far: the passes must both catch up ahead and drop
        // what now lies more than the lead behind.
        strip.camera.transform.position = new Vector3(600, 0, -10);
        strip.Passes(3);
        var (left, right) = strip.View;
        Assert.True(builder.FarthestX >= right + TerrainDisplayer.Lead);
        Assert.All(builder.Pieces, p => Assert.True(p.endX >= left - TerrainDisplayer.Lead, "A piece ending at " + p.endX + " was kept."));
        Assert.All(strip.terrain.placer.Placed, o => Assert.True(o.transform.position.x >= left - TerrainDisplayer.Lead));
        // Allows twice the pieces that the view and its lead on both sides need, so ground left
        // uncleared would exceed it.
        Assert.True(builder.PieceCount <= 2 * (right - left + 2 * TerrainDisplayer.Lead) / TerrainBuilder.PieceLength);
    }

    [Fact]
    public void Once_the_rules_are_used_up_the_ground_ends_and_each_pass_clears_everything_left_of_the_view()
    {
        using var strip = new Strip(200);
        strip.Passes();
        var builder = strip.terrain.builder!;
        // The first passes need ground to about 26.7 + 100 = 126.7, short of the end at 150, so a
        // rule is still in use.
        Assert.NotNull(builder.CurrentRule);
        int before = builder.PieceCount;

        strip.camera.transform.position = new Vector3(120, 0, -10);
        strip.Passes();
        Assert.Null(builder.CurrentRule);
        // The ground starts at -50 and is 200 long, so it ends at 150.
        Assert.Equal(150, builder.FarthestX, 3);
        float left = strip.View.left;
        // The count above zero keeps the check on the pieces below from passing on an empty list.
        Assert.True(builder.PieceCount > 0 && builder.PieceCount < before + 2);
        Assert.All(builder.Pieces, p => Assert.True(p.endX >= left, "A piece ending at " + p.endX + " left of the view was kept."));
        Assert.All(strip.terrain.placer!.Placed, o => Assert.True(o.transform.position.x >= left));
    }

    [Fact]
    public void Without_rules_there_is_nothing_to_build()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Terrain");
        var terrain = go.AddComponent<TerrainDisplayer>();
        // Setup is called directly with no rules given; the frames after it show that updating
        // without a builder does no harm.
        terrain.Setup();
        host.Step(5);
        Assert.Null(terrain.builder);
    }
}
