/*
 * Checks how faces are generated, copied, animated and coloured, on a bare canvas in a headless
 * host instead of in a running game. Random sources are mostly seeded, so generated faces repeat
 * from run to run. Time moves only when a test steps the host, which lets the blink and floating
 * tests sample state between steps. Dispose closes the host that the test's objects live in.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.WhosWho;

namespace Tressil.Tests.Games;

/// <summary>The face builder, the character's blink, the floating motion and the tint, on faces built as the scene builds them.</summary>
public sealed class WhosWhoFaceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly GameObject canvas = UIFactory.Canvas("Canvas");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the sprite sets from the game's art and replaces their random source, so that a seed
    /// fixes the faces drawn.
    /// </summary>
    Face_resources Resources(int seed) { var r = Face_resources.FromArt(WhosWhoArt.instance); r.random = new System.Random(seed); return r; }

    Character Face(string name = "Face") => WhosWhoScene.BuildCharacter(canvas.transform, name, 1);

    static bool Shown(Image? image) => image is not null && image.gameObject.activeSelf;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Faces_show_only_their_genders_hair_and_take_their_sprites_from_its_sets(bool male)
    {
        var resources = Resources(5);
        var face = Face();
        for (int i = 0; i < 60; i++)
        {
            if (male) resources.MaleCharacterGeneration(face);
            else resources.FemaleCharacterGeneration(face);
            // The tuple reads back hair, women's front hair, men's front hair: a man must give
            // (false, false, true) and a woman (true, true, false).
            Assert.Equal((!male, !male, male), (Shown(face.hair_back), Shown(face.hair_front_F), Shown(face.hair_front_M)));
            if (!male) Assert.False(Shown(face.facehair));
            Assert.Contains(face.face!.sprite!, male ? resources.m_face : resources.f_face);
            // The closed and open eyes must sit at the same index of their sets, or a blink would
            // switch to the eyes of another face.
            Assert.Equal(Array.IndexOf(male ? resources.m_eyes_blink : resources.f_eyes_blink, face.eyes_blink),
                Array.IndexOf(male ? resources.m_eyes_open : resources.f_eyes_open, face.eyes_open));
            // Back and front hair are drawn as two layers of one hairstyle, so their indexes must
            // match as well.
            if (!male) Assert.Equal(Array.IndexOf(resources.f_hair_back, face.hair_back!.sprite), Array.IndexOf(resources.f_hair_front, face.hair_front_F!.sprite));
            // Body and face share one skin colour, otherwise the neck and head would differ.
            Assert.Equal(face.body!.color, face.face.color);
        }
    }

    [Fact]
    public void Dyed_hair_colours_are_drawn_at_a_fifth_of_the_common_ones_rate()
    {
        var resources = Resources(11);
        Assert.Equal(15, resources.haircolor.Length);
        const int Draws = 60000;
        var counts = new int[15];
        // A colour outside the array would give index -1 and throw here. Of 60000 draws about 5000
        // are expected for a common colour and 800 for a dyed one, and each count may be off by a
        // tenth.
        for (int i = 0; i < Draws; i++) counts[Array.IndexOf(resources.haircolor, resources.DrawHairColour())]++;
        // 1/15 x 0.2 each for the dyed ones; 1/15 + 3/15 x 0.8 / 12 each for the common ones.
        for (int c = 0; c < 15; c++)
            Assert.InRange(counts[c] / (double)Draws, (c < 12 ? 1 / 15.0 + 0.2 / 12 : 0.2 / 15) * 0.9, (c < 12 ? 1 / 15.0 + 0.2 / 12 : 0.2 / 15) * 1.1);
    }

    [Fact]
    public void A_copy_with_reposition_takes_the_place_and_size_and_one_without_keeps_its_own()
    {
        var resources = Resources(2);
        var source = Face("Source");
        resources.MaleCharacterGeneration(source);
        source.RandomizeBody(true, new System.Random(4));
        var slot = Face("Slot");
        var card = Face("Card");
        // The card is scaled to a half so that its own size can be told from the source's, which
        // lies between 0.95 and 1.
        card.pos!.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        Face_resources.CloneCharacter(source, slot, true);
        Face_resources.CloneCharacter(source, card);
        Assert.Equal((source.pos!.localPosition, source.pos.localScale), (slot.pos!.localPosition, slot.pos.localScale));
        Assert.Equal((Vector3.zero, new Vector3(0.5f, 0.5f, 0.5f)), (card.pos.localPosition, card.pos.localScale));
        Assert.InRange(source.pos.localScale.x, 0.95f, 1f);
        Assert.Equal(source.face!.sprite, card.face!.sprite);
        // The nose takes the body's colour, which shows that the copy carries the skin colour to
        // other layers than the one it is read from.
        Assert.Equal(source.body!.color, card.nose!.color);
    }

    [Fact]
    public void A_womans_face_copied_onto_a_bearded_mans_card_hides_the_beard_and_the_mans_hair()
    {
        var resources = Resources(3);
        var man = Face("Man");
        // Not every man drawn has a beard, so the draw repeats until one does; without it the card
        // would have nothing to hide later.
        do resources.MaleCharacterGeneration(man); while (!Shown(man.facehair));
        var card = Face("Card");
        Face_resources.CloneCharacter(man, card);
        Assert.True(Shown(card.facehair));
        var woman = Face("Woman");
        resources.FemaleCharacterGeneration(woman);
        Face_resources.CloneCharacter(woman, card);
        Assert.Equal((false, false, true, true), (Shown(card.facehair), Shown(card.hair_front_M), Shown(card.hair_back), Shown(card.hair_front_F)));
        Assert.Equal(woman.hair_back!.color, card.hair_back!.color);
    }

    [Fact]
    public void A_face_blinks_for_a_tenth_of_a_second_every_three_to_five_seconds_while_enabled()
    {
        var face = Face();
        // One step lets the new component start before the samples are taken.
        host.Step();
        var closed = new List<float>();
        for (float t = 0; t < 20; t += 0.02f)
        {
            host.StepSeconds(0.02f);
            // Keeps the time of each sample with shut eyes; a blink of a tenth of a second leaves
            // several samples about 0.02 seconds apart.
            if (face.eyes!.sprite == face.eyes_blink) closed.Add(Time.time);
        }
        // Reduces those samples to the start of each blink: a sample counts when it is the first
        // or follows a gap of more than half a second. Gaps of three to five seconds allow about 4
        // to 6 blinks in 20 seconds, and the range leaves room for one more.
        var blinks = closed.Where((at, i) => i == 0 || at - closed[i - 1] > 0.5f).ToList();
        Assert.InRange(blinks.Count, 4, 7);
        // Pairs each blink with the one before it, so First is the later time. The bounds are
        // slightly wider than three to five seconds because of the shut time and the step size.
        Assert.All(blinks.Skip(1).Zip(blinks), p => Assert.InRange(p.First - p.Second, 2.9f, 5.2f));
        face.enabled = false;
        // Six seconds is longer than the longest wait, so a blink still running while disabled
        // would have begun by now.
        host.StepSeconds(6);
        Assert.Equal(face.eyes_open, face.eyes!.sprite);
    }

    [Fact]
    public void A_face_switched_off_in_the_middle_of_a_blink_opens_its_eyes()
    {
        var face = Face();
        host.Step();
        // Stops at the first sample with shut eyes. Six seconds outlasts the longest wait between
        // blinks, and the check below fails if none came.
        for (float t = 0; t < 6 && face.eyes!.sprite != face.eyes_blink; t += 0.02f) host.StepSeconds(0.02f);
        Assert.Equal(face.eyes_blink, face.eyes!.sprite);
        face.enabled = false;
        host.StepSeconds(1);
        Assert.Equal(face.eyes_open, face.eyes!.sprite);
    }

    [Fact]
    public void The_floating_motion_starts_at_its_centre_and_fades_in_and_stays_put_without_a_scaler()
    {
        var mathc = new GameObject("MathC").AddComponent<MathC>();
        var floating = UIFactory.Node("Floating", canvas.transform);
        var rt = (RectTransform)floating.transform;
        rt.anchoredPosition = new Vector2(100, 50);
        var jitter = floating.AddComponent<FloatingJitter>();
        jitter.jitterAmount = 10;
        jitter.random = new System.Random(1);
        host.Step();
        Assert.Equal(new Vector2(100, 50), jitter.centerPosition);
        var moves = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            // Ninety steps of 1/45 second cover two seconds, enough to see both the fade-in and
            // the full motion.
            host.StepSeconds(1f / 45);
            moves.Add(Vector2.Distance(rt.anchoredPosition, jitter.centerPosition));
        }
        Assert.True(jitter.resScaleFactor > 0, "The canvas's scaler was not found.");
        Assert.True(moves[0] < 1, "The motion jumped at its start.");
        Assert.True(moves.Max() > 2, "The element never floated.");
        // The jitter amount is multiplied by the canvas's scale factor, so the allowed distance is
        // too; the 0.01 is for rounding.
        Assert.All(moves, m => Assert.True(m <= 10 * jitter.resScaleFactor + 0.01f));

        // This object has no canvas above it, so no scaler can be found. The factor stays 0 and
        // the element must remain where it was put.
        var loose = new GameObject("Loose").AddComponent<RectTransform>();
        var still = loose.gameObject.AddComponent<FloatingJitter>();
        loose.anchoredPosition = new Vector2(7, 7);
        host.Step(30);
        Assert.Equal(0, still.resScaleFactor);
        Assert.Equal(new Vector2(7, 7), loose.anchoredPosition);
        EngineObject.Destroy(mathc.gameObject);
    }

    [Fact]
    public void A_tint_colours_every_image_of_its_group()
    {
        var images = Enumerable.Range(0, 3).Select(i => UIFactory.Panel("I" + i, canvas.transform, Color.white)).ToArray();
        var tint = canvas.AddComponent<TintElement>();
        tint.images = images;
        tint.Tint(AnswerCharacter.Highlighted);
        Assert.All(images, i => Assert.Equal(AnswerCharacter.Highlighted, i.color));
    }
}
