/*
 * Runs the kit gallery scene and checks that its moving world views behave and that its art sheet
 * can be paged through. Open loads the gallery on top of the start scene and hands back the host,
 * which each test steps and disposes. The Tab key switches between the world on page 0 and the art
 * sheet on page 1. Both tests end by checking that no error was logged beyond those GalleryErrors
 * filters out.
 */
using Engine;

namespace Tressil.Tests.Scenes;

public class KitGalleryTests
{
    static TressilHost Open()
    {
        var t = new TressilHost(boot: false);
        SceneManager.LoadScene(StartScene.SceneName);
        SceneManager.LoadScene(KitGalleryScene.SceneName, LoadSceneMode.Additive);
        // One frame runs before the tests look for the gallery's objects and read their starting
        // positions.
        t.host.Step();
        return t;
    }

    // The scene handler and the start-up permission sequence log at error level by design.
    static IEnumerable<string> GalleryErrors(TressilHost t) =>
        t.host.Errors().Where(e => !e.Contains("SCENE") && !e.StartsWith("Permission Ask: ", StringComparison.Ordinal));

    [Fact]
    public void The_world_views_run_the_bicycle_rides_on_the_crates_come_to_rest_and_the_rotors_turn()
    {
        using var t = Open();
        var ride = EngineObject.FindObjectOfType<BicycleRide>()!;
        var stack = EngineObject.FindObjectOfType<BoxStack>()!;
        var flight = EngineObject.FindObjectOfType<HelicopterFlight>()!;
        var show = EngineObject.FindObjectOfType<SparkleShow>()!;
        float start = ride.frame!.position.x;
        var heliStart = flight.helicopter!.position;
        var camStart = flight.view!.transform.position;

        var rotor = flight.helicopter.Find("Rotor")!.GetComponent<SpriteRenderer>()!;
        var rotorFrames = new HashSet<string>();
        float nearest = float.MaxValue, farthest = 0;
        // The wait also takes samples: each poll notes the rotor's sprite and the camera's size
        // until the crates settle, so the rotor and zoom checks below cover that whole stretch.
        Assert.True(t.host.RunUntil(() =>
        {
            rotorFrames.Add(rotor.sprite!.name);
            nearest = MathF.Min(nearest, flight.view.orthographicSize);
            farthest = MathF.Max(farthest, flight.view.orthographicSize);
            return stack.settled;
        }, 15), "the crate stack never came to rest");
        // The set keeps each sprite name once, so an equal count means that the rotor went through
        // all its frames and not just some.
        Assert.Equal(RuzuZozavaArt.RotorFrames, rotorFrames.Count);
        Assert.True(farthest - nearest > 0.2f, "the flight camera did not zoom");
        float ground = KitGalleryScene.StackOrigin.y + BoxStack.GroundTop;
        // An orthographic size is half the view's height, so times the aspect it gives half the
        // width: size 5 at an aspect of 1.6 reaches 8 units either side.
        float halfView = stack.view!.orthographicSize * stack.view.aspect;
        Assert.All(stack.boxes, b =>
        {
            // On the slab, on other crates or on the grass beside it: none sunk through or out of the view.
            Assert.InRange(b.position.y, ground, ground + 5);
            Assert.InRange(b.position.x - KitGalleryScene.StackOrigin.x, -halfView, halfView);
        });

        float travelled = ride.frame.position.x - start;
        Assert.True(travelled > 4, "the bicycle rode only " + travelled + " units");
        // Folds the angle into -180 to 180 before taking its size, so that a slight backward tilt
        // is not read as nearly a full turn: 350 plus 540 is 890, which leaves 170, and less 180
        // gives -10, a tilt of 10 degrees.
        Assert.InRange(MathF.Abs(((ride.frame.rotation % 360) + 540) % 360 - 180), 0, 60);
        // Wheels stay on their joints: at the frame's height, either side of it.
        Assert.True(ride.rearWheel!.position.x < ride.frame.position.x && ride.frontWheel!.position.x > ride.frame.position.x);
        Assert.InRange(ride.frontWheel.position.y - ride.frame.position.y, -0.8f, 0.2f);

        Assert.True(flight.helicopter.position.x - heliStart.x > 5, "the helicopter did not fly on");
        Assert.True(flight.view.transform.position.x - camStart.x > 5, "the camera did not follow the helicopter");
        Assert.True(show.burst!.particleCount + show.stream!.particleCount > 0, "no sparkles");
        Assert.Empty(GalleryErrors(t));
    }

    [Fact]
    public void The_art_sheet_pages_through_every_game_picture_and_tab_comes_back_to_the_world()
    {
        using var t = Open();
        var driver = EngineObject.FindObjectOfType<KitGalleryDriver>()!;
        var flightCamera = EngineObject.FindObjectOfType<HelicopterFlight>()!.view!;

        t.host.PressKey(KeyCode.Tab);
        Assert.Equal(1, driver.page);
        Assert.False(flightCamera.enabled);
        var art = driver.art!;
        // Every picture of every game is on exactly one page, and each page shows one game.
        var shown = art.pages.SelectMany(p => p.pictures.Select(x => p.game + "/" + x.name)).ToList();
        var all = ArtSheet.modules.SelectMany(m => m.names.Select(n => m.game + "/" + n)).ToList();
        // Comparing the two lists in order catches a picture that is missing, shown twice or out
        // of its place.
        Assert.Equal(all, shown);
        Assert.All(art.pages, p => Assert.InRange(p.pictures.Count, 1, ArtSheetPage.PerPage));
        Assert.Contains(ArtSheet.modules[0].game, t.host.VisibleTexts());
        Assert.Contains(ArtSheet.modules[0].names[0], t.host.VisibleTexts());

        // Left from the first page wraps round to the last, and right from there comes back to
        // page 0.
        t.host.PressKey(KeyCode.LeftArrow);
        var last = art.pages[^1];
        Assert.Equal(art.pages.Count - 1, art.current);
        Assert.Contains(last.game, t.host.VisibleTexts());
        Assert.Contains(last.pictures[^1].name, t.host.VisibleTexts());
        t.host.PressKey(KeyCode.RightArrow);
        Assert.Equal(0, art.current);

        t.host.PressKey(KeyCode.Tab);
        Assert.Equal(0, driver.page);
        Assert.True(flightCamera.enabled);
        // The picture's name must be gone from the visible text, so the sheet is really hidden and
        // not merely behind the world.
        Assert.DoesNotContain(ArtSheet.modules[0].names[0], t.host.VisibleTexts());
        Assert.Empty(GalleryErrors(t));
    }
}
