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
}
