/*
 * Tests the small assessment widgets one at a time on a bare canvas, without an assessment scene.
 * Button makes an answer button of any kind, and the tests then click, set or reset it and read
 * back its value and colours. The meters and the snapping list are wired by hand and given time
 * through the host, since their animations advance with its frames, while Band, Positions and
 * ItemAt are checked as plain functions.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Assessments;

/// <summary>The answer buttons, the result meters and the snapping list on their own.</summary>
public class AssessmentWidgetTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// Field initialisers run in the order they are written, so this has to stay below the host on
    /// which the canvas is made.
    /// </summary>
    readonly GameObject canvas = UIFactory.Canvas("Canvas");

    public void Dispose() => host.Dispose();

    T Button<T>() where T : Component, new() => AssessmentLook.AnswerButton<T>("Answer", canvas.transform, Vector2.zero, new Vector2(200, 100));

    [Fact]
    public void Two_clicks_return_a_button_to_the_colours_it_was_made_with()
    {
        var b = Button<AnswerBoxImageFlip>();
        // Taken before the first click, so the test compares with the colours the button really
        // had and not with fixed ones.
        var (background, label) = (b.Background!.color, b.txt!.color);
        b.Click();
        Assert.True(b.pressed);
        Assert.Equal((b.SelectedColor, b.SelectedTextColor), (b.Background.color, b.txt.color));
        b.Click();
        Assert.False(b.pressed);
        Assert.Equal((background, label), (b.Background.color, b.txt.color));
    }

    [Fact]
    public void A_word_button_reads_its_label_and_resets_to_empty()
    {
        var b = Button<AnswerButtonStr>();
        b.SetValue("stored");
        // Overwrites the label after SetValue; GetValue returns the new text, so the label is
        // where the value lives.
        b.txt!.text = "Tiger";
        Assert.Equal("Tiger", b.GetValue());
        b.Click();
        b.ResetButton();
        Assert.Equal(("", false, b.defColor), (b.GetValue(), b.pressed, b.Background!.color));
    }

    [Fact]
    public void A_number_key_keeps_its_value_when_hidden_and_loses_it_when_reset()
    {
        var b = Button<AnswerButtonNumberInput>();
        b.Icon = UIFactory.Panel("Icon", b.transform, Color.white);
        // With makeWhite off the icon takes OnClickColor, which is what the next check relies on.
        b.makeWhite = false;
        b.OnClickColor = new Color(0.2f, 0.4f, 0.6f, 1);
        b.SetIcon(Sprites.Circle(), 7);
        Assert.Equal((7, b.OnClickColor), (b.GetValue(), b.Icon.color));
        b.HideIcon();
        // Hiding only makes the icon transparent and the 7 stays; resetting is what brings the
        // value to -1, meaning no digit.
        Assert.Equal((7, 0f), (b.GetValue(), b.Icon.color.a));
        b.ResetIcon();
        Assert.Equal(-1, b.GetValue());
    }

    [Fact]
    public void A_digit_slot_is_empty_until_it_holds_a_coded_digit()
    {
        var slot = new GameObject("Slot").AddComponent<AnswerSlotBehaviour>();
        slot.Icon = UIFactory.Panel("Icon", canvas.transform, Color.white);
        slot.questionText = new GameObject("Placeholder");
        slot.ResetIcon();
        Assert.Equal((-1, true, false), (slot.Value, slot.questionText.activeSelf, slot.Icon.gameObject.activeSelf));
        // The coded number is built from another one, so the digit 4 has to survive that copy as
        // well. Filling the slot swaps the placeholder for the icon.
        slot.SetIcon(new Q5AddWithSymbols.CodedNumber(new Q5AddWithSymbols.CodedNumber(Sprites.Circle(), 4)));
        Assert.Equal((4, false, true), (slot.Value, slot.questionText.activeSelf, slot.Icon.gameObject.activeSelf));
    }

    [Fact]
    public void The_pulse_leaves_the_board_button_at_scale_one()
    {
        var b = Button<AnswerBoxImageRotate>();
        var holder = UIFactory.Node("Board", b.transform);
        // The pulse scales the parent of the tiles and not the button, so the tile needs a holder
        // of its own.
        b.tiles.Add(UIFactory.Panel("Tile", holder.transform, Color.white));
        b.StartCoroutine(b.GrowShrink());
        // At 0.2 seconds the pulse is under way; after 0.7 it is over and the holder is back near
        // 1.
        host.Advance(0.2f);
        Assert.NotEqual(1f, holder.transform.localScale.x);
        host.Advance(0.5f);
        Assert.Equal(Vector3.one, b.transform.localScale);
        Assert.Equal(1f, holder.transform.localScale.x, 1);
    }

    /// <summary>
    /// Upper limits belong to the lower band: 20 is band 0 and 21 is band 1. Values outside 0 to
    /// 100, such as 101 and -5, fall back to band 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(40, 1)]
    [InlineData(60, 2)]
    [InlineData(80, 3)]
    [InlineData(81, 4)]
    [InlineData(100, 4)]
    [InlineData(101, 0)]
    [InlineData(-5, 0)]
    public void Meter_bands_split_at_twenty_forty_sixty_and_eighty(int value, int band) => Assert.Equal(band, AssessmentResultHandler.Band(value));

    [Fact]
    public void A_meter_animates_to_its_value_in_its_band_colour_and_the_back_action_resets_it()
    {
        var handler = canvas.AddComponent<AssessmentResultHandler>();
        handler.cg = canvas.AddComponent<CanvasGroup>();
        // One colour for each band, lowest first. The values 80, 81, 20 and 21 lie in bands 3, 4,
        // 0 and 1, which gives green, blue, red and orange.
        handler.cognitiveScoreColor = new[] { Color.red, new Color(1, 0.5f, 0), Color.yellow, Color.green, Color.blue };
        for (int i = 0; i < 4; i++)
        {
            var row = new GameObject("Row" + i).AddComponent<AssessmentResultBehaviour>();
            row.meter = UIFactory.Panel("Meter", canvas.transform, Color.white);
            row.ValueText = UIFactory.Label("Value", canvas.transform, "", 30, Color.white);
            row.slider = UIFactory.Slider("Slider", canvas.transform);
            handler.asessmentScales.Add(row);
        }
        handler.ShowPanel(80, 81, 20, 21, true);
        host.Advance(6);
        var rows = handler.asessmentScales;
        Assert.Equal(new[] { Color.green, Color.blue, Color.red, new Color(1, 0.5f, 0) }, rows.Select(r => r.meter!.color));
        Assert.Equal(new[] { "80", "81", "20", "21" }, rows.Select(r => r.ValueText!.text));
        // The fill and the slider are the value divided by 100.
        Assert.Equal(0.81f, rows[1].meter!.fillAmount, 3);
        Assert.Equal(0.81f, rows[1].slider!.value, 3);
        handler.HidePanel();
        Assert.All(rows, r => Assert.Equal((0f, 0f), (r.slider!.value, r.meter!.fillAmount)));
        Assert.Equal(0, handler.cg.alpha);
    }

    [Fact]
    public void The_snapping_list_places_items_from_one_to_zero_and_a_single_item_at_one()
    {
        // Five items lie 1 / (5 - 1) = 0.25 apart, counted down from 1. A bar at 0.6 is 0.1 from
        // item 2 and 0.15 from item 1, so item 2 is chosen.
        var five = ScrollSnapBehaviour.Positions(5, out float d);
        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f }, five);
        Assert.Equal(2, ScrollSnapBehaviour.ItemAt(five, d, 0.6f));
        var one = ScrollSnapBehaviour.Positions(1, out float d1);
        Assert.Equal(new[] { 1f }, one);
        // One item leaves no gap to divide by, so the spacing must still come out as a finite
        // number.
        Assert.True(float.IsFinite(d1));
        Assert.Equal(0, ScrollSnapBehaviour.ItemAt(one, d1, 1f));
    }

    [Fact]
    public void Releasing_the_list_between_items_snaps_to_the_nearer_and_enlarges_it()
    {
        var list = UIFactory.Node("List", canvas.transform);
        var snap = list.AddComponent<ScrollSnapBehaviour>();
        snap.scrollBar = UIFactory.Scrollbar("Bar", canvas.transform, Scrollbar.Direction.LeftToRight);
        for (int i = 0; i < 5; i++)
        {
            // Children and Buttons are filled in the same order, so child 2 is the item at
            // position 0.5.
            var item = UIFactory.Node("Item" + i, list.transform);
            item.AddComponent<CanvasGroup>();
            snap.Buttons.Add(item.AddComponent<ScrollSnapButton>());
        }
        host.Step(2);
        // The button is held for one frame while the bar moves; the release afterwards is what
        // starts the snap.
        Input.SetMouseButton(0, true);
        snap.scrollBar.value = 0.6f;
        host.Step();
        Input.SetMouseButton(0, false);
        host.Advance(3);
        // From 0.6 the bar settles on 0.5. The chosen item grows to full size, and the others stay
        // at 0.8 in scale, the neighbour also in opacity.
        Assert.Equal(0.5f, snap.scrollBar.value, 2);
        Assert.Equal(1f, list.transform.GetChild(2).localScale.x, 2);
        Assert.Equal(0.8f, list.transform.GetChild(0).localScale.x, 2);
        Assert.Equal(0.8f, list.transform.GetChild(2 + 1).GetComponent<CanvasGroup>()!.alpha);
    }
}
