/*
 * Checks how DPX_Manager stores, smooths and validates headband reports by calling its grab and
 * connection handlers directly and reading the results through its getters. Location is refused
 * before the service is created, so no plugin runs and no reports arrive besides those a test
 * sends. Many results depend on earlier calls: mental state values need electrode contact first,
 * smoothing carries over from the value before, and a valid signal depends on generation,
 * connection state and sensor reports together. The remaining tests cover reports of the wrong
 * size, indices out of range, copied frames and the frame events.
 */
using Engine;
using Engine.Hosts;
using Platform;

namespace Tressil.Tests.Headband;

/// <summary>The data side of the headband service, fed by its handlers directly (no plugin started).</summary>
public sealed class HeadbandDataTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DPX_Manager dpx;

    public HeadbandDataTests()
    {
        // Without location the service starts no plugin, so its handlers can be called one by one.
        AndroidDevice.SetPermission(DPX_Manager.FineLocationPermission, PermissionAnswer.RefuseWhenAsked);
        dpx = new GameObject("DPX_Manager").AddComponent<DPX_Manager>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    static readonly bool[] AllContact = { true, true, true, true };

    /// <summary>A connected second-generation headband (state 4), as the plugin's reports leave it.</summary>
    void ConnectSecondGeneration()
    {
        // The version goes in before the connection, since the generation decides the state
        // reached: the second gets to 4 from these calls alone, while the first stops at 3 until
        // its MCUID arrives.
        dpx.grabCortalinkVersion("CORTALINK 2");
        dpx.GetDeviceStatus("Connected");
        dpx.ConnectionSucceed("AA:BB:CC:DD:EE:FF");
        Assert.Equal(4, dpx.GetConnectionState());
    }

    /// <summary>
    /// Each new value counts 0.35 and the previous smoothed one 0.65: after 0.8, an input of 0.4
    /// gives 0.35 * 0.4 + 0.65 * 0.8 = 0.66. The first value is taken whole.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.8f, 0.4f }, new[] { 0.8f, 0.66f })]
    [InlineData(new[] { 1f, 1f, 1f }, new[] { 1f, 1f, 1f })]
    [InlineData(new[] { 0f, 0f }, new[] { 0f, 0f })]
    // A negative first value is no smoothed value: the next one starts afresh.
    [InlineData(new[] { -0.3f, 0.5f, 0.1f }, new[] { -0.3f, 0.5f, 0.36f })]
    public void Mental_state_values_are_smoothed_with_a_weight_of_035(float[] inputs, float[] smoothed)
    {
        // Without contact the getters would answer zero and the smoothing would take in zeros, so
        // contact has to be reported first.
        dpx.grabChannelStatus(AllContact);
        for (int i = 0; i < inputs.Length; i++)
        {
            dpx.grabAttention(inputs[i]);
            dpx.grabRelaxation(inputs[i]);
            dpx.grabMentalWorkload(inputs[i]);
            Assert.Equal(inputs[i], dpx.GetAttention(), 5);
            Assert.Equal(smoothed[i], dpx.GetSmoothenedAttention(), 5);
            Assert.Equal(smoothed[i], dpx.GetSmoothenedRelaxation(), 5);
            // Only workload is clamped when read: the smoothed -0.3 that attention and relaxation
            // hand out comes back as 0 here.
            Assert.Equal(Math.Clamp(smoothed[i], 0, 1), dpx.GetSmoothenedMentalWorkload(), 5);
        }
    }

    [Fact]
    public void A_negative_workload_is_kept_raw_but_read_as_zero()
    {
        dpx.grabChannelStatus(AllContact);
        dpx.grabMentalWorkload(-0.3f);
        Assert.Equal(0, dpx.GetMentalWL());
        Assert.Equal(0, dpx.GetSmoothenedMentalWorkload());
    }

    [Fact]
    public void Without_electrode_contact_the_mental_values_are_zero_and_smoothing_takes_zero()
    {
        dpx.grabChannelStatus(AllContact);
        dpx.grabAttention(0.9f);
        dpx.grabChannelStatus(new[] { false, false, false, false });
        dpx.grabAttention(0.9f);
        dpx.grabRelaxation(0.7f);
        dpx.grabMentalWorkload(0.6f);
        Assert.Equal((0f, 0f, 0f), (dpx.GetAttention(), dpx.GetRelaxation(), dpx.GetMentalWL()));
        // The value without contact enters the smoothing as 0 and does not restart it: 0.35 * 0 +
        // 0.65 * 0.9 = 0.585.
        Assert.Equal(0.9f * 0.65f, dpx.GetSmoothenedAttention(), 5);

        // A single electrode in contact is enough for mental state values, whereas IsValid asks
        // for two.
        dpx.grabChannelStatus(new[] { false, false, true, false });
        dpx.grabAttention(0.5f);
        Assert.Equal(0.5f, dpx.GetAttention(), 5);
    }

    [Fact]
    public void A_lost_connection_restarts_the_smoothing_and_a_new_one_does_not()
    {
        dpx.grabChannelStatus(AllContact);
        dpx.grabAttention(0.2f);
        ConnectSecondGeneration();
        dpx.grabAttention(1f);
        // The 0.2 from before the connection still counts: 0.65 * 0.2 + 0.35 * 1 = 0.48. A restart
        // on connecting would give 1.
        Assert.Equal(0.2f * 0.65f + 0.35f, dpx.GetSmoothenedAttention(), 5);

        // The break clears the smoothed value, so the 0.9 that follows is handed out whole and not
        // mixed with 0.48.
        dpx.ConnectionBroken("AA:BB:CC:DD:EE:FF");
        dpx.grabAttention(0.9f);
        Assert.Equal(0.9f, dpx.GetSmoothenedAttention(), 5);
    }

    /// <summary>
    /// The rows are meant to be read in pairs. Rows three and four differ only in the check:
    /// switched off, it lets a second-generation headband pass without state 4, while the last row
    /// shows that the first generation needs the connection even then. Row seven passes without a
    /// ready signal or good link. One contact is too few, and an AccY of just -0.01 is enough to
    /// fail.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, bool[], float, bool> ValidCases() => new()
    {
        // generation, connected (state 4), check on, signal ready + good link, channels, AccY -> valid
        { "2", true, true, true, new[] { true, true, false, false }, 0f, true },
        { "2", true, true, false, new[] { true, true, true, true }, 0f, false },
        { "2", false, true, true, new[] { true, true, true, true }, 0f, false },
        { "2", false, false, true, new[] { true, true, true, true }, 0f, true },
        { "2", true, true, true, new[] { true, false, false, false }, 0f, false },
        { "2", true, true, true, new[] { true, true, true, true }, -0.01f, false },
        { "1", true, false, false, new[] { false, true, false, true }, 0.5f, true },
        { "1", false, false, true, new[] { true, true, true, true }, 0f, false },
    };

    [Theory]
    [MemberData(nameof(ValidCases))]
    public void The_signal_is_valid_only_with_the_link_two_contacts_and_upright_motion(string generation, bool connected, bool check, bool ready, bool[] channels, float accY, bool valid)
    {
        dpx.grabCortalinkVersion("CORTALINK " + generation);
        if (connected)
        {
            dpx.GetDeviceStatus("Connected");
            dpx.ConnectionSucceed("AA");
            // The first generation needs this id to reach state 4, as the assertion below requires
            // of both generations.
            dpx.grabMCUID("0123456789AB");
            Assert.Equal(4, dpx.GetConnectionState());
        }
        dpx.grabSignalReady(ready);
        dpx.grabGoodConnection(ready);
        dpx.grabChannelStatus(channels);
        // AccY is the second value of the report; the other two stay at 0 so that it alone
        // decides.
        dpx.grabAccelerometer(new[] { 0f, accY, 0f });
        Assert.Equal(valid, dpx.IsValid(check));
    }

    [Fact]
    public void A_first_generation_headband_without_its_mcuid_is_not_valid()
    {
        dpx.grabCortalinkVersion("CORTALINK 1");
        dpx.GetDeviceStatus("Connected");
        dpx.ConnectionSucceed("AA");
        dpx.grabChannelStatus(AllContact);
        // Contact is good, so the missing id, which holds the state at 3, is what makes the signal
        // invalid even with the check off.
        Assert.Equal(3, dpx.GetConnectionState());
        Assert.False(dpx.IsValid(false));
    }

    /// <summary>
    /// The number is the text before "&gt;", with spaces trimmed, and the step is measured from the
    /// percentage last handed out, not from the last report: 78 is 2 below 80 and changes nothing,
    /// while 77 is 3 below 80 and is taken. A change of exactly 3 counts, as from 96.5 to 99.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { "80>", "78>", "77>" }, new[] { 80f, 80f, 77f })]
    [InlineData(new[] { " 99 >x", "96.5>", "99.5>" }, new[] { 100f, 96.5f, 99.5f })]
    [InlineData(new[] { "", "50" }, new[] { 0f, 50f })]
    // A report that holds no number keeps the percentage last handed out.
    [InlineData(new[] { "60>", "low>", ">", "NaN>", "59>" }, new[] { 60f, 60f, 60f, 60f, 60f })]
    public void The_battery_percentage_moves_in_steps_of_three_or_more(string[] reports, float[] percentages)
    {
        for (int i = 0; i < reports.Length; i++)
        {
            dpx.GetBattery(reports[i]);
            Assert.Equal(percentages[i], dpx.GetConnectedCLBatteryFloat());
        }
    }

    /// <summary>
    /// With three numbers the order is oxygen, heart rate, detected flag; with five, the flag is at
    /// index 2 and the readings follow it at 3 and 4. A flag of 0 makes both readings 0, even
    /// though the array holds 98 and 65.
    /// </summary>
    [Theory]
    [InlineData(new[] { 97, 72, 1 }, true, 97, 72)]
    [InlineData(new[] { 0, 0, 1, 98, 65 }, true, 98, 65)]
    [InlineData(new[] { 97, 72, 0, 98, 65 }, false, 0, 0)]
    public void Oxygen_and_heart_rate_are_read_by_the_array_length(int[] data, bool detected, int spo2, int rate)
    {
        dpx.grabSPO2AndHeartRate(data);
        Assert.Equal((detected, spo2, rate), (dpx.GetPPGStatus(), dpx.GetSPO2(), dpx.GetHeartRate()));

        // An array of two numbers fits neither layout and must leave all three results as they
        // were.
        dpx.grabSPO2AndHeartRate(new[] { 1, 2 });
        Assert.Equal((detected, spo2, rate), (dpx.GetPPGStatus(), dpx.GetSPO2(), dpx.GetHeartRate()));
    }

    /// <summary>
    /// Fields are counted from 0: gamma is read from 1 to 4, the mean from 6 to 9 and the
    /// fifty-sixty reading from 11 to 14. The x fields at 0, 5 and 10 stand between the groups.
    /// </summary>
    const string Environment = "x,0.1,0.2,0.3,0.4,x,1,2,3,4,x,50,51,52,53";

    /// <summary>
    /// NaN and unreadable text are treated differently: NaN is stored as 0, while "bad", an empty
    /// field or 1e400, which is beyond the range of a float, leaves the earlier reading. A report
    /// with too few fields changes nothing, not even the readings it does contain.
    /// </summary>
    [Theory]
    [InlineData("X,NaN,0.2,0.3,0.4,x,1,2,3,4,x,50,51,52,53", new[] { 0f, 0.2f, 0.3f, 0.4f }, new[] { 50f, 51f, 52f, 53f })]
    [InlineData("x,0.1,0.2", new[] { 0.1f, 0.2f, 0.3f, 0.4f }, new[] { 50f, 51f, 52f, 53f })]
    // A field that is no number keeps that reading.
    [InlineData("x,9,bad,9,9,x,1,2,3,4,x,60,,61,1e400", new[] { 9f, 0.2f, 9f, 9f }, new[] { 60f, 51f, 61f, 53f })]
    [InlineData("", new[] { 0.1f, 0.2f, 0.3f, 0.4f }, new[] { 50f, 51f, 52f, 53f })]
    public void Environment_readings_take_the_numeric_fields_of_a_full_report(string text, float[] gamma, float[] mains)
    {
        // This full report comes first so that a kept reading shows up as a known number.
        dpx.grabEnvironmentData(Environment);
        dpx.grabEnvironmentData(text);
        Assert.Equal(gamma, Enumerable.Range(0, 4).Select(dpx.GetGammaReading));
        Assert.Equal(mains, Enumerable.Range(0, 4).Select(dpx.GetFiftySixtyReading));
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, Enumerable.Range(0, 4).Select(dpx.GetMeanReading));
    }

    [Fact]
    public void Reports_of_the_wrong_size_keep_the_previous_values()
    {
        // Five values are accepted and the first four kept, but two are too few and leave those
        // four in place.
        dpx.grabEEGImpedance(new[] { 1f, 2f, 3f, 4f, 5f });
        dpx.grabEEGImpedance(new[] { 9f, 9f });
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, dpx.GetEEGImpedance());

        dpx.grabAccelerometer(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f });
        // Three values are a valid short report: they replace the first three readings and leave
        // the other six from the report before.
        dpx.grabAccelerometer(new[] { -1f, -2f, -3f });
        dpx.grabAccelerometer(new[] { 0f, 0f });
        Assert.Equal(new[] { -1f, -2f, -3f, 4f, 5f, 6f, 7f, 8f, 9f }, Enumerable.Range(0, 9).Select(dpx.GetAccel));
        Assert.True(host.HasLog("DPX accelerometer has incorrect data"));

        var bands = new float[4, 5];
        bands[2, 3] = 7;
        dpx.grabFrequencyBand(bands);
        // A matrix with nine bands does not fit the five-band store, so the 7 from the report
        // before must survive.
        dpx.grabFrequencyBand(new float[4, 9]);
        bands[2, 3] = 8; // the wrapper reuses its matrix: the service keeps its own copy
        Assert.Equal(7, dpx.GetFrequencyBand(2, 3));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MinValue)]
    public void Indices_outside_the_arrays_answer_the_neutral_value(int index)
    {
        // Contact is reported on all channels, so a false below can come only from the index.
        dpx.grabChannelStatus(AllContact);
        Assert.False(dpx.GetChannelStatus(index));
        Assert.Equal(0, dpx.GetFrequencyBand(index, 0));
        // Index 4 is outside the four channels but is a valid band, so for the second dimension
        // the case moves on to the first index past the end: 5 here, 9 for the raw bands and for
        // the accelerometer.
        Assert.Equal(0, dpx.GetFrequencyBand(0, index < 0 ? index : 5));
        Assert.Equal(0, dpx.GetRawFrequencyBand(0, index < 0 ? index : 9));
        Assert.Equal(0, dpx.GetNormFrequencyBand(index, 0));
        Assert.Equal(0, dpx.GetGammaReading(index));
        // The accelerometer answers 999 and not 0 for a bad index, as 0 is also a possible
        // reading.
        Assert.Equal(999, dpx.GetAccel(index < 0 ? index : 9));
    }

    static float[] Frame(float value, int length = DPX_Manager.FrameLength) => Enumerable.Repeat(value, length).ToArray();

    [Fact]
    public void Filtered_frames_raise_the_ticks_only_while_streaming()
    {
        int ticks = 0, filtered = 0;
        dpx.rawEegGrabbed.AddListener(() => ticks++);
        // The raw event has to fire before the filtered one for each frame: when this listener
        // runs, the tick count is already one ahead.
        dpx.filteredEegGrabbed.AddListener(() => { Assert.Equal(ticks, filtered + 1); filtered++; });

        dpx.grabFilteredEEG(Frame(1));
        // Outside streaming the frame is still stored, but neither event fires.
        Assert.Equal(1, dpx.GetFilteredEEG()[999]);
        Assert.Equal((0, 0), (ticks, filtered));

        ConnectSecondGeneration();
        host.Advance(3);
        dpx.SetReceiveEEG(true);
        host.Advance(1);
        // One value short of the 1000 read above. The frame still raises both events and refreshes
        // timeLastDataGrabbed, yet the stored samples stay those of the last complete frame.
        dpx.grabFilteredEEG(Frame(2, 999));
        Assert.Equal((1, 1), (ticks, filtered));
        Assert.Equal(1, dpx.GetFilteredEEG()[0]);
        Assert.Equal(Time.realtimeSinceStartup, dpx.timeLastDataGrabbed);
    }

    [Fact]
    public void Frames_are_handed_out_as_copies()
    {
        var sent = Frame(3);
        dpx.grabRawEEG(sent);
        // Changing the sent array and then the returned one shows a copy on the way in and another
        // on the way out; sharing either would put a 99 in the stored frame.
        sent[0] = 99;
        var read = dpx.GetRawEEG();
        read[1] = 99;
        Assert.Equal(3, dpx.GetRawEEG()[0]);
        Assert.Equal(3, dpx.GetRawEEG()[1]);
        // Too short to be stored, so the earlier frame remains.
        dpx.grabRawEEG(Frame(4, 12));
        Assert.Equal(3, dpx.GetRawEEG()[0]);
    }

    [Fact]
    public void The_development_dump_appends_every_raw_frame_as_it_came()
    {
        // The dump writes frames of 2 and 3 samples, although the stored raw frame ignores such
        // lengths. Each line starts with the time on a 12-hour clock and ends with a comma after
        // the last sample.
        dpx.WriteEEGToFile = true;
        dpx.grabRawEEG(new[] { 1.5f, -2f });
        dpx.grabRawEEG(Frame(0.25f, 3));
        var lines = File.ReadAllLines(Path.Combine(Application.persistentDataPath, "App", "eeg.csv"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(",1.5,-2,", lines[0]);
        Assert.EndsWith(",0.25,0.25,0.25,", lines[1]);
        Assert.Matches(@"^\d{1,2}:\d\d:\d\d\s(AM|PM),", lines[0]);
    }

    [Fact]
    public void A_second_service_destroys_itself_and_leaves_the_first_in_place()
    {
        var later = new GameObject("Later").AddComponent<DPX_Manager>();
        // The duplicate is gone only once a frame has run, so step before looking at it.
        host.Step();
        Assert.Same(dpx, DPX_Manager.instance);
        Assert.True(later.IsDestroyed);
    }

    [Fact]
    public void Only_the_newest_ppg_array_waits_to_be_taken()
    {
        dpx.grabRawPPG(new[] { 1, 2 });
        dpx.grabRawPPG(new[] { 3, 4 });
        // Reading takes the waiting array out, so a second read finds an empty list; 1, 2 was
        // replaced before anyone read it.
        Assert.Equal(new[] { 3, 4 }, Assert.Single(dpx.GetRawPPG()));
        Assert.Empty(dpx.GetRawPPG());
    }
}
