/*
 * Plays the part of the headband plugin: each test calls the callback methods of an EEG or Magene
 * object by hand and checks what EEGController passes to the handlers assigned on its
 * getInstance() object. A HeadlessHost is opened first in the tests that send reports, and
 * handlers go in before the reports they should receive. Array reports travel as a Java object
 * built by Payload, single values as plain floats, and Magene readings as text. Between them the
 * tests fix the limits, the matrix layout and the treatment of reports of the wrong size.
 */
using DPX_SDK_ANDROID;
using Engine.Hosts;
using Platform;
using EEG = DPX_SDK_ANDROID.EEGController.Android_EEG.EEGDelegateInterface;
using Magene = DPX_SDK_ANDROID.EEGController.Android_EEG.MageneDelegateInterface;

namespace Tressil.Tests.Headband;

public class EEGControllerTests
{
    /// <summary>
    /// The array sits in a field named "data", which the callbacks read. A callback may release its
    /// payload, so build a new one for each report.
    /// </summary>
    static AndroidJavaObject Payload<T>(T[] data) => new(new JavaArray<T>(data));

    /// <summary>
    /// Only the upper side is limited: 1.7 arrives as 1, while -0.2 arrives unchanged. All three
    /// handlers add to one list, so a missing or doubled delivery fails as well as a wrong value.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.42f, 0.42f)]
    [InlineData(-0.2f, -0.2f)]
    public void Mental_state_values_are_capped_at_one_with_no_lower_limit(float sent, float delivered)
    {
        using var host = new HeadlessHost();
        var got = new List<float>();
        var c = EEGController.getInstance();
        c.assignAttentionDelegate(got.Add);
        c.assignRelaxationDelegate(got.Add);
        c.assignMentalWorkloadDelegate(got.Add);
        var eeg = new EEG();

        eeg.EEG_GetAttention(sent);
        eeg.EEG_GetRelaxation(sent);
        eeg.EEG_GetMentalWorkload(sent);

        Assert.Equal(new[] { delivered, delivered, delivered }, got);
    }

    [Fact]
    public void Band_powers_are_reshaped_by_channel_into_one_reused_matrix()
    {
        using var host = new HeadlessHost();
        var got = new List<float[,]>();
        var rows = new List<float[]>();
        var c = EEGController.getInstance();
        // Row 2 has to be copied inside the handler, because the next report overwrites the same
        // matrix; read afterwards, both entries would show the second report. With five bands to a
        // channel, row 2 starts at value 2 * 5 = 10.
        c.assignABDTDelegate(m => { got.Add(m); rows.Add(Enumerable.Range(0, 5).Select(b => m[2, b]).ToArray()); });
        var eeg = new EEG();

        eeg.EEG_GetABDT(Payload(Enumerable.Range(0, 20).Select(i => (float)i).ToArray()));
        eeg.EEG_GetABDT(Payload(Enumerable.Range(100, 20).Select(i => (float)i).ToArray()));

        Assert.Same(got[0], got[1]);
        Assert.Same(c.parseABDT, got[0]);
        Assert.Equal(new float[] { 10, 11, 12, 13, 14 }, rows[0]);
        Assert.Equal(new float[] { 110, 111, 112, 113, 114 }, rows[1]);
    }

    /// <summary>
    /// The methods are looked up by name through reflection, so renaming one breaks this test at
    /// run time and not at build time.
    /// </summary>
    [Theory]
    [InlineData("EEG_GetABDTRaw", "assignABDTRawDelegate")]
    [InlineData("EEG_GetABDTNorm", "assignABDTNormDelegate")]
    [InlineData("EEG_GetABDTNormReref", "assignABDTNormRerefDelegate")]
    public void Nine_band_reports_fill_their_own_matrix_and_a_short_one_changes_nothing(string report, string assign)
    {
        using var host = new HeadlessHost();
        var c = EEGController.getInstance();
        var calls = new List<float[,]>();
        EEGController.btFloat2DArrayCallback h = calls.Add;
        typeof(EEGController).GetMethod(assign)!.Invoke(c, new object[] { h });
        var eeg = new EEG();
        void Send(float[] data) => typeof(EEG).GetMethod(report)!.Invoke(eeg, new object[] { Payload(data) });

        // 36 values are 4 channels of 9 bands, and each value equals channel * 9 + band: row 1
        // runs from 9 to 17 and [3, 8] holds 35.
        Send(Enumerable.Range(0, 36).Select(i => (float)i).ToArray());
        // 20 values would fill a five-band matrix but not this one. The report must neither call
        // the handler again nor overwrite the first report with zeros.
        Send(new float[20]);

        var m = Assert.Single(calls);
        Assert.Equal(new float[] { 9, 10, 11, 12, 13, 14, 15, 16, 17 }, Enumerable.Range(0, 9).Select(b => m[1, b]));
        Assert.Equal(35f, m[3, 8]);
    }

    /// <summary>
    /// Spaces around a number are ignored and a fifth field is dropped, but fewer than four fields,
    /// or one that is no number, gives null for the whole text.
    /// </summary>
    [Theory]
    [InlineData(" 1.5 > 2 >3 > 4 ", new[] { 1.5f, 2f, 3f, 4f })]
    [InlineData("1>2>3>4>99", new[] { 1f, 2f, 3f, 4f })]
    [InlineData("1>2>3", null)]
    [InlineData("1>two>3>4", null)]
    public void Magene_text_gives_four_floats_or_nothing(string text, float[]? expected)
    {
        Assert.Equal(expected, EEGController.ParseMagene(text));
    }

    [Fact]
    public void Magene_data_without_a_handler_goes_nowhere_and_a_bad_text_does_not_stop_later_ones()
    {
        using var host = new HeadlessHost();
        var m = new Magene();
        // Sent while no handler is assigned, so the log line is the only trace it leaves; the
        // handler added later must not receive it.
        m.MAG_Data("1>2>3>4");
        var got = new List<float[]>();
        EEGController.getInstance().assignMageneDataDelegate(got.Add);
        m.MAG_Data("garbage");
        m.MAG_Data("5>6>7>8");

        Assert.Contains("DPX DLL: Received Magene data: 1>2>3>4", host.logs.Select(l => l.text));
        Assert.Equal(new[] { new[] { 5f, 6f, 7f, 8f } }, got);
    }

    [Fact]
    public void Channel_flags_arrive_only_as_a_set_of_four_and_are_logged()
    {
        using var host = new HeadlessHost();
        var got = new List<bool[]>();
        EEGController.getInstance().assignChannelStatusDelegate(got.Add);
        var eeg = new EEG();

        eeg.EEG_ChannelStatus(Payload(new[] { true, false, true }));
        eeg.EEG_ChannelStatus(Payload(new[] { true, false, true, true }));

        Assert.Equal(new[] { new[] { true, false, true, true } }, got);
        Assert.True(host.HasLog("EEG_ChannelStatus = True False True True"));
    }

    [Fact]
    public void Array_payloads_are_read_from_their_data_field_and_released()
    {
        using var host = new HeadlessHost();
        float[]? frame = null;
        EEGController.getInstance().assignFilteredDataDelegate(f => frame = f);
        var payload = Payload(new[] { 1f, 2f, 3f });

        new EEG().EEG_GetFilteredData(payload);

        Assert.Equal(new[] { 1f, 2f, 3f }, frame);
        // The callback has released the Java object by the time it returns, so a second read of
        // the field throws. A handler can keep the float array, but not the payload.
        Assert.Throws<AndroidJavaException>(() => payload.Get<float[]>("data"));
    }
}
