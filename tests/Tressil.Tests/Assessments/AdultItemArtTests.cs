using Engine;
namespace Tressil.Tests.Assessments;

public class AdultItemArtTests
{
    /// <summary>Every picture drawn, none blank and none a copy of another; TRESSIL_ART_SHEET also gets their review sheet.</summary>
    [Fact]
    public void The_items_pictures_are_distinct_and_not_blank()
    {
        var seen = new Dictionary<string, string>();
        foreach (var (name, sprite) in AdultItemArt.instance.GetAll())
        {
            var pixels = sprite.texture.GetRawData();
            int opaque = 0;
            for (int i = 3; i < pixels.Length; i += 4) if (pixels[i] > 60) opaque++;
            Assert.True(opaque >= 40, name + " is nearly empty");
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels));
            Assert.False(seen.TryGetValue(hash, out var twin), $"{name} is the same picture as {twin}");
            seen[hash] = name;
        }
        var folder = Environment.GetEnvironmentVariable("TRESSIL_ART_SHEET");
        if (string.IsNullOrEmpty(folder)) return;
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, AdultItemArt.instance.game + ".png"), ArtSheet.Render(1600, 120, [AdultItemArt.instance]).EncodeToPNG());
    }

    /// <summary>Which pixels of a 100-pixel square a digit covers, drawn in its middle, mirrored and turned about the centre.</summary>
    static bool[] DigitMask(char digit, bool mirrored, float turn)
    {
        var shape = MirroredDigitFace.DigitShape(digit, 24, 11, 78, 11);
        if (mirrored) shape = shape.MirrorX(50);
        var canvas = new ArtCanvas(100, 100);
        canvas.Fill(shape.Rotate(turn, 50, 50), Color.white);
        var mask = new bool[100 * 100];
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 100; x++) mask[y * 100 + x] = canvas.Get(x, y).a > 0.5f;
        return mask;
    }

    static float Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 0 : both / (float)either;
    }

    /// <summary>
    /// A reader must tell each digit and whether it is mirrored at any turn: no digit, turned any way, may cover
    /// nearly the same pixels as another digit or as its own mirror. A 3 with two like bowls, for one, is its own
    /// mirror turned half round (they overlapped 0.86).
    /// </summary>
    [Fact]
    public void Each_mirrored_digits_picture_turned_any_way_stays_unlike_every_other_digit_and_its_own_mirror()
    {
        var faces = "1234567".SelectMany(d => new[] { (d, false), (d, true) }).ToList();
        var turns = Enumerable.Range(0, 36).Select(i => i * 10f).ToList();
        var turned = faces.ToDictionary(f => f, f => turns.Select(t => DigitMask(f.d, f.Item2, t)).ToList());
        foreach (var a in faces)
            foreach (var b in faces)
            {
                if (a == b) continue;
                for (int t = 0; t < turns.Count; t++)
                {
                    float overlap = Overlap(turned[a][0], turned[b][t]);
                    Assert.True(overlap < 0.62f, $"{a} and {b} turned {turns[t]} overlap {overlap:0.00}.");
                }
            }
    }

    [Fact]
    public void The_mirrored_digits_item_shows_each_digit_as_its_picture_plain_or_mirrored()
    {
        using var rig = new AdultItemKit<Q3VisualImageFlip>(AssessmentPreviewScenes.Intro + "_Q3");
        rig.host.Step();
        foreach (var choice in rig.item.Choices)
        {
            var face = choice.txt!.GetComponent<MirroredDigitFace>()!;
            Assert.Same(MirroredDigitFace.DigitSprite(choice.txt.text[0], choice.GetValue()), face.picture!.sprite);
            Assert.True(face.picture.color.a > 0.9f);
        }
    }
}
