/*
 * Draws every picture of the registered art modules and checks that each is non-empty, unique
 * within its game and cached after the first request. A second test checks that an unknown name
 * throws. The last one renders the combined sheet and, when an environment variable names a
 * folder, also writes sheets, single pictures and assembled samples there for a person to look at.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Tressil.Tests.Art;

public class ArtModuleTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_game_draws_distinct_non_empty_pictures_once()
    {
        // Timed past the cache, so the figures hold whichever test drew first; they are for reading, as the
        // machine's load sets them.
        var watch = Stopwatch.StartNew();
        foreach (var m in ArtSheet.modules)
        {
            var lap = Stopwatch.StartNew();
            // Draw makes a new canvas on each call, whereas the Groups calls below go through the
            // cache.
            foreach (var name in m.names) m.Draw(name).ToTexture(name);
            output.WriteLine($"{m.game}: {m.names.Count} pictures in {lap.ElapsedMilliseconds} ms");
        }
        watch.Stop();
        output.WriteLine($"all pictures drawn in {watch.ElapsedMilliseconds} ms");

        var groups = ArtSheet.Groups();
        Assert.Equal(groups.Count, groups.Select(g => g.game).Distinct().Count());
        foreach (var (game, sprites) in groups)
        {
            Assert.NotEmpty(sprites);
            Assert.Equal(sprites.Count, sprites.Select(s => s.name).Distinct().Count());
            // A new table for each game, so only pictures of the same game are compared with each
            // other.
            var seen = new Dictionary<string, string>();
            foreach (var (name, sprite) in sprites)
            {
                var pixels = sprite.texture.GetRawData();
                int opaque = 0;
                // Pixels are four bytes with alpha last, hence the start at 3. The count needed is
                // one pixel in a hundred, capped at 100: a 64 by 64 picture needs 40, a 256 by 320
                // one needs 100.
                for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 128) opaque++;
                // Layer pictures share a large frame, so a small nose is enough; an empty one is not.
                Assert.True(opaque >= Math.Min(100, pixels.Length / 4 / 100), $"{game}/{name} is nearly empty");
                // Two names drawing the very same picture means a variant or frame was forgotten.
                var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels));
                // On a match, twin holds the name stored earlier under the same hash, so the
                // message names both pictures.
                Assert.False(seen.TryGetValue(hash, out var twin), $"{game}/{name} is the same picture as {twin}");
                seen[hash] = name;
            }
        }

        // Asked again (as every scene start does), nothing is drawn again and the same sprites come back.
        int drawn = ArtCache.drawCount;
        var again = ArtSheet.Groups();
        Assert.Equal(drawn, ArtCache.drawCount);
        for (int g = 0; g < groups.Count; g++)
            for (int i = 0; i < groups[g].sprites.Count; i++)
                Assert.Same(groups[g].sprites[i].sprite, again[g].sprites[i].sprite);
    }

    [Fact]
    public void An_unknown_picture_name_is_refused()
    {
        Assert.Throws<ArgumentException>(() => RuzuZozavaArt.instance.Get("NoSuchPicture"));
    }

    /// <summary>Writes the review sheet when TRESSIL_ART_SHEET names a folder; a no-op otherwise.</summary>
    [Fact]
    public void The_review_sheet_lays_out_every_picture()
    {
        var sheet = ArtSheet.Render(1024, 64);
        Assert.Equal(1024, sheet.width);
        Assert.True(sheet.height > 64 * ArtSheet.modules.Count, "every game gets at least one row of the sheet");
        var folder = Environment.GetEnvironmentVariable("TRESSIL_ART_SHEET");
        // The size checks above run either way; without a folder the test ends here and writes
        // nothing.
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "art-sheet.png"), ArtSheet.Render().EncodeToPNG());
        foreach (var m in ArtSheet.modules)
        {
            // A sheet of this one module, with larger cells than the small sheet checked above.
            File.WriteAllBytes(Path.Combine(folder, m.game + ".png"), ArtSheet.Render(1600, 320, [m]).EncodeToPNG());
            Directory.CreateDirectory(Path.Combine(folder, m.game));
            foreach (var (name, sprite) in m.GetAll())
                File.WriteAllBytes(Path.Combine(folder, m.game, name + ".png"), sprite.texture.EncodeToPNG());
        }
        // Each entry holds an index into the skin colours, an index into the hair colours and the
        // layer names to compose. Together they mix both name prefixes, faces with and without
        // glasses, and one blinking face.
        var faces = new[]
        {
            (5, 3, new[] { "f_hair_back0", "f_body0", "f_clothes0", "f_face0", "f_eyes_open1", "f_nose0", "f_mouth0", "f_hair_front0" }),
            (1, 8, new[] { "f_hair_back1", "f_body1", "f_clothes2", "f_face1", "f_eyes_open0", "f_nose1", "f_mouth1", "f_hair_front1", "glasses0" }),
            (8, 0, new[] { "m_body0", "m_clothes0", "m_face0", "m_eyes_open2", "m_nose0", "m_mouth0", "m_face_hair1", "m_hair_front0" }),
            (3, 10, new[] { "m_body1", "m_clothes2", "m_face2", "m_eyes_open1", "m_nose1", "m_mouth2", "m_face_hair0", "m_hair_front2", "glasses1" }),
            (6, 5, new[] { "m_body0", "m_clothes1", "m_face1", "m_eyes_blink0", "m_nose1", "m_mouth1", "m_hair_front3", "glasses2" }),
            (2, 9, new[] { "f_hair_back2", "f_body0", "f_clothes1", "f_face2", "f_eyes_open2", "f_nose0", "f_mouth2", "f_hair_front2" }),
        };
        // Each face takes a cell 256 wide and 320 high, so six faces make a row 1536 wide, and
        // face i starts at i · 256.
        var row = new ArtCanvas(256 * faces.Length, 320);
        for (int i = 0; i < faces.Length; i++)
            row.Draw(WhosWhoArt.instance.Compose(WhosWhoArt.SkinColours[faces[i].Item1], WhosWhoArt.HairColours[faces[i].Item2], faces[i].Item3), i * 256, 0);
        File.WriteAllBytes(Path.Combine(folder, "WhosWho-faces.png"), row.ToTexture("faces").EncodeToPNG());

        // The parts that scenes put together, at the places their pictures are drawn for.
        var ride = new ArtCanvas(640, 360);
        var bike = ZavadezEraduzaArt.instance;
        // Later drawings cover earlier ones, so the wheels go down before the frame and the rider
        // comes last. The rider's offsets count from the bicycle's corner at (0, 120).
        ride.Draw(bike.Draw("Wheel"), 16, 192);
        ride.Draw(bike.Draw("Wheel"), 176, 192);
        ride.Draw(bike.Draw("Bicycle0"), 0, 120);
        ride.Draw(bike.Draw("Rider"), ZavadezEraduzaArt.RiderOffsetX, 120 + ZavadezEraduzaArt.RiderOffsetY);
        var heli = RuzuZozavaArt.instance;
        ride.Draw(heli.Draw("Helicopter"), 320, 100);
        // Both rotor offsets count from the helicopter's corner at (320, 100), so moving the
        // helicopter means changing that base in all three calls.
        ride.Draw(heli.Draw("Rotor1"), 320 + RuzuZozavaArt.RotorOffsetX, 100 + RuzuZozavaArt.RotorOffsetY);
        ride.Draw(heli.Draw("TailRotor0"), 320 + RuzuZozavaArt.TailRotorOffsetX, 100 + RuzuZozavaArt.TailRotorOffsetY);
        File.WriteAllBytes(Path.Combine(folder, "assembled.png"), ride.ToTexture("assembled").EncodeToPNG());
    }
}
