using System.Globalization;
using Engine;

namespace Platform;

/// <summary>One headband within reach of the simulated plugin.</summary>
public sealed class SimulatedDevice
{
    /// <summary>The Bluetooth address (17 characters).</summary>
    public required string Address { get; init; }
    /// <summary>The id the scan reports: the address, optionally followed by "_" and a device-type marker.</summary>
    public required string ScanId { get; init; }
    public required string Name { get; init; }
    public required int Generation { get; init; }
    public required string Version { get; init; }
    public required string Mcuid { get; init; }
    /// <summary>Seconds after a scan starts (or the list is cleared) until the headband is reported.</summary>
    public double DiscoveryDelay { get; init; }
    /// <summary>Switched on and near; a headband out of reach is neither found nor connected.</summary>
    public bool InRange { get; set; } = true;
    public float Battery { get; set; } = 87;
    /// <summary>The text of the QR code on the headband's box; empty when the box has none.</summary>
    public string BoxLabel { get; init; } = "";
}

/// <summary>What the next connect attempts do.</summary>
public enum ConnectOutcome { Succeed, Fail, NoAnswer }

/// <summary>
/// The headband plugin on the desktop: a simulated plugin with two headbands in reach (a first-generation one
/// whose scan id carries the "_VANTRE" marker and a second-generation one reported by its bare address). It
/// takes the calls of the plugin's main activity under the Java names the headband code uses and answers
/// through the five callback proxies on threads of its own, never the caller's.
/// <para>Its clock is real time on a thread of its own when <see cref="useRealTime"/> is set (the window);
/// otherwise it stands until a test moves it with <see cref="Advance"/>, while its threads run for real.</para>
/// <para>Attention follows the focus and relax keys (<see cref="FocusHeld"/>, <see cref="RelaxHeld"/>) or a script
/// (<see cref="AttentionCurve"/>).</para>
/// </summary>
public sealed class SimulatedHeadband
{
    public const string PackageName = "com.vantre.cortalink.sdk";
    public const string ClassName = PackageName + ".MainActivity";
    public const string PluginVersion = "3.2.0-desktop";
    public const string FunctionsInterface = ClassName + "$DPXFunctionsCallBackInterface";
    public const string ScanInterface = ClassName + "$scanCallBackInterface";
    public const string ConnectionInterface = ClassName + "$connectionCallBackInterface";
    public const string EEGInterface = ClassName + "$EEGDelegateInterface";
    public const string MageneInterface = ClassName + "$MageneDelegateInterface";

    static readonly string[] InterfaceOrder = { FunctionsInterface, ScanInterface, ConnectionInterface, EEGInterface, MageneInterface };
    static readonly object staticGate = new();
    static SimulatedHeadband? current;
    static volatile bool focusHeld, relaxHeld;

    /// <summary>The window sets this: the plugin's clock is then real time.</summary>
    public static bool useRealTime;

    /// <summary>The focus key is held (set by the steering component every frame).</summary>
    public static bool FocusHeld { get => focusHeld; set => focusHeld = value; }

    /// <summary>The relax key is held: attention sinks clearly below the first level's threshold (the focus key wins).</summary>
    public static bool RelaxHeld { get => relaxHeld; set => relaxHeld = value; }

    static SimulatedHeadband() => AndroidBridge.Touch();

    // ---------------- state (guarded by gate) ----------------

    readonly object gate = new();
    readonly WorkerThread bluetoothThread = new("Headband plugin Bluetooth");
    readonly WorkerThread streamThread = new("Headband plugin stream");
    readonly List<(double at, long order, Action action)> timers = new();
    readonly List<string> calls = new();
    readonly HashSet<SimulatedDevice> reported = new();
    readonly bool[] contact = { true, true, true, true };
    readonly float?[] impedanceSet = new float?[4];
    readonly EegSynth synth;
    readonly Random noise;
    readonly Thread? clockThread;
    volatile bool stopped;
    long timerOrder;
    double now;

    // No Magene sensor is simulated, so its proxy is kept but never called.
    AndroidJavaProxy? functions, scan, connection, eeg, magene;
    EegSynth.Frame? lastFrame;
    bool scanning;
    double scanEpoch;
    SimulatedDevice? connected, connecting;
    double connectedAt;
    long connectionId;
    bool streaming;
    // A lead-off command makes the headband report contact and impedance once a second without streaming EEG.
    bool leadoff;
    double streamStart, nextFrameAt;
    double latentAttention = -1;
    double wander;
    int dropFrames, dropAcks;
    float batteryDrain;

    SimulatedHeadband(bool realTime, int seed)
    {
        synth = new EegSynth(seed);
        noise = new Random(seed + 1);
        FirstGeneration = new SimulatedDevice
        {
            Address = "C4:64:E3:A7:0B:5F",
            ScanId = "C4:64:E3:A7:0B:5F_VANTRE",
            Name = "CORTALINK 1",
            Generation = 1,
            Version = "CL1 FW1.0.4",
            Mcuid = "3A0F5C7B9E1D6A04",
            DiscoveryDelay = 0.6,
        };
        SecondGeneration = new SimulatedDevice
        {
            Address = "F0:8D:3C:6E:B9:A4",
            ScanId = "F0:8D:3C:6E:B9:A4",
            Name = "CORTALINK 2",
            Generation = 2,
            Version = "CL2 FW2.0.6",
            Mcuid = "",
            DiscoveryDelay = 1.1,
            Battery = 74,
            BoxLabel = "VANTRE/CORTALINK2/cl02/F0:8D:3C:6E:B9:A4",
        };
        Devices = new[] { FirstGeneration, SecondGeneration };
        BluetoothAdapter.Default.StateChanged += OnBluetoothSwitched;
        if (realTime)
        {
            clockThread = new Thread(RunRealClock) { IsBackground = true, Name = "Headband plugin clock" };
            clockThread.Start();
        }
    }

    /// <summary>The plugin object, made on first use; the same object is given out until the world is reset.</summary>
    public static SimulatedHeadband Current
    {
        get { lock (staticGate) return current ??= new SimulatedHeadband(useRealTime, 20240611); }
    }

    /// <summary>The plugin object if one has been made.</summary>
    public static SimulatedHeadband? Existing
    {
        get { lock (staticGate) return current; }
    }

    internal static void ResetAll()
    {
        SimulatedHeadband? old;
        lock (staticGate) { old = current; current = null; }
        focusHeld = false;
        old?.Shutdown();
    }

    void Shutdown()
    {
        stopped = true;
        BluetoothAdapter.Default.StateChanged -= OnBluetoothSwitched;
        bluetoothThread.Stop();
        streamThread.Stop();
        clockThread?.Join(TimeSpan.FromSeconds(2));
    }

    // ======================= the plugin's calls =======================

    public static SimulatedHeadband instance() => Current;

    public static string getPluginVersion() => PluginVersion;

    /// <summary>The environment readings of headband 0 as comma-separated text (15 fields).</summary>
    public static string GetEnvironmentData(int index) => Current.EnvironmentText(index);

    public static void SetEnvironmentThreshold(string thresholds) => Current.Record("SetEnvironmentThreshold(" + thresholds + ")");

    public object? Context { get; private set; }
    public string GameObjectName { get; private set; } = "";

    public void setContext(object context)
    {
        Record("setContext");
        Context = context;
    }

    public void setGameObject(string name)
    {
        Record("setGameObject(" + name + ")");
        GameObjectName = name;
    }

    /// <summary>Takes the five callback proxies, which must implement the plugin's interfaces in this order.</summary>
    public void bluetoothInitialization(object functionsCallback, object scanCallback, object connectionCallback, object eegCallback, object mageneCallback)
    {
        Record("bluetoothInitialization");
        var given = new[] { functionsCallback, scanCallback, connectionCallback, eegCallback, mageneCallback };
        for (int i = 0; i < given.Length; i++)
            if (given[i] is not AndroidJavaProxy p || p.javaInterface != InterfaceOrder[i])
                throw new AndroidJavaException("java.lang.IllegalArgumentException: argument " + (i + 1) + " does not implement " + InterfaceOrder[i]);
        lock (gate)
        {
            functions = (AndroidJavaProxy)functionsCallback;
            scan = (AndroidJavaProxy)scanCallback;
            connection = (AndroidJavaProxy)connectionCallback;
            eeg = (AndroidJavaProxy)eegCallback;
            magene = (AndroidJavaProxy)mageneCallback;
        }
        bool on = BluetoothAdapter.Default.isEnabled();
        OnBluetooth(() =>
        {
            Send(functions, "initializedFinished");
            Send(functions, "bluetoothStatusCallBack", on);
        });
    }

    public void connectBT(string address, int type)
    {
        Record("connectBT(" + address + "," + type + ")");
        lock (gate)
        {
            var device = Devices.FirstOrDefault(d => string.Equals(d.Address, address, StringComparison.OrdinalIgnoreCase));
            connecting = device;
            long attempt = ++connectionId;
            bool reachable = device is not null && device.InRange && type == 0 && BluetoothAdapter.Default.isEnabled();
            if (!reachable)
            {
                string why = !BluetoothAdapter.Default.isEnabled() ? "Bluetooth is off" : type != 0 ? "not a sensor of type " + type : "device not found";
                At(now + (why == "Bluetooth is off" ? 0.1 : ConnectTimeout), () => FailAttempt(attempt, address, why));
                return;
            }
            var outcome = ConnectOutcome;
            if (outcome == ConnectOutcome.NoAnswer) return;
            At(now + ConnectDelay, () =>
            {
                if (attempt != connectionId) return;
                if (outcome == ConnectOutcome.Fail) { FailAttempt(attempt, address, "GATT error 133"); return; }
                Establish(device!, type);
            });
        }
    }

    public void disconnectBT(string address)
    {
        Record("disconnectBT(" + address + ")");
        lock (gate)
        {
            if (connecting is not null && Same(connecting, address)) { connecting = null; connectionId++; }
            if (connected is null || !Same(connected, address)) return;
            var device = connected;
            long link = connectionId;
            At(now + 0.3, () => { if (link == connectionId && connected == device) Break(); });
        }
    }

    public void startStopScanning(bool start)
    {
        Record("startStopScanning(" + (start ? "true" : "false") + ")");
        lock (gate)
        {
            if (start && !scanning) scanEpoch = now;
            scanning = start;
        }
    }

    public void clearBLEDeviceList()
    {
        Record("clearBLEDeviceList");
        lock (gate)
        {
            reported.Clear();
            scanEpoch = now;
        }
    }

    public bool isBluetoothPermissionGranted() =>
        Permission.HasUserAuthorizedPermission(AndroidDevice.SdkLevel > 30 ? Permission.BluetoothScan : Permission.FineLocation);

    public string getBluetoothVersion() => BluetoothVersion;

    /// <summary>The MCUID of the connected first-generation headband, "" until it has been read from it.</summary>
    public string grabMCUID(string address)
    {
        Record("grabMCUID(" + address + ")");
        lock (gate)
            return connected is { Generation: 1 } d && Same(d, address) && now - connectedAt >= McuidReadDelay ? d.Mcuid : "";
    }

    public void grabInputCommand(string command)
    {
        Record("grabInputCommand(" + command + ")");
        lock (gate)
        {
            if (connected is null) return;
            if (command.Contains("LEADOFF", StringComparison.Ordinal) && !leadoff)
            {
                leadoff = true;
                if (!streaming) nextFrameAt = now + 1;
            }
            Acknowledge(command + "_ACK");
        }
    }

    public void startStopEEG(bool start)
    {
        Record("startStopEEG(" + (start ? "true" : "false") + ")");
        lock (gate)
        {
            if (connected is null) return;
            if (start)
            {
                if (!streaming)
                {
                    streaming = true;
                    streamStart = now;
                    nextFrameAt = now + 1;
                }
                Acknowledge("EEG_START_ACK");
                var d = connected;
                OnBluetooth(() => Identify(d, withMcuid: d.Generation == 1));
                var battery = BatteryText(d);
                OnStream(() =>
                {
                    Send(eeg, "EEG_GetCalibrationParameters", Payload(new[] { 1.02f, 0.98f, 1.01f }));
                    Send(eeg, "EEG_GetBattery", battery);
                });
            }
            else if (streaming)
            {
                streaming = false;
                Acknowledge("EEG_STOP_ACK");
            }
        }
    }

    // ======================= scripting (tests, the steering component) =======================

    public SimulatedDevice FirstGeneration { get; }
    public SimulatedDevice SecondGeneration { get; }
    public IReadOnlyList<SimulatedDevice> Devices { get; }

    /// <summary>Seconds on the plugin's clock.</summary>
    public double Now { get { lock (gate) return now; } }

    public string BluetoothVersion { get; set; } = "5.0";
    public ConnectOutcome ConnectOutcome { get; set; } = ConnectOutcome.Succeed;
    /// <summary>Seconds from a connect call to its success or failure report.</summary>
    public double ConnectDelay { get; set; } = 1.0;
    /// <summary>Seconds until an attempt on a headband out of reach fails.</summary>
    public double ConnectTimeout { get; set; } = 3.0;
    /// <summary>Seconds after a connection until the first-generation MCUID can be read.</summary>
    public double McuidReadDelay { get; set; } = 1.2;
    /// <summary>Seconds until a command is acknowledged.</summary>
    public double AckDelay { get; set; } = 0.2;

    /// <summary>Attention by seconds since the stream started, in place of the focus key; null for the key.</summary>
    public Func<double, double>? AttentionCurve { get; set; }
    /// <summary>Spread of the noise on each reported attention value.</summary>
    public double AttentionNoise { get; set; } = 0.03;
    /// <summary>Seconds the attention takes to move most of the way to its new level when the key changes.</summary>
    public double AttentionLag { get; set; } = 2.0;
    /// <summary>Seconds a resting mind's wandering above or below its usual attention typically lasts.</summary>
    public double WanderSeconds { get; set; } = 6.0;

    /// <summary>The plugin finds the signal unusable: neither signal-ready nor good-connection.</summary>
    public bool InvalidSignal { get; set; }
    /// <summary>The headband is worn upside down: motion value 1 (AccY) turns negative.</summary>
    public bool UpsideDown { get; set; }
    /// <summary>The stream stops while the headband stays connected, until the link is broken or dropped.</summary>
    public bool Stalled { get => stalled; set => stalled = value; }
    volatile bool stalled;

    public bool IsScanning { get { lock (gate) return scanning; } }
    public bool IsStreaming { get { lock (gate) return streaming; } }
    public SimulatedDevice? ConnectedDevice { get { lock (gate) return connected; } }
    public bool IsInitialized { get { lock (gate) return functions is not null; } }

    /// <summary>The attention of the last frame sent; negative before the first.</summary>
    public double LastAttention { get; private set; } = -1;

    /// <summary>Every call the app made on the plugin, in order, with its arguments.</summary>
    public IReadOnlyList<string> Calls { get { lock (calls) return calls.ToArray(); } }

    public void SetContact(int channel, bool good)
    {
        lock (gate) contact[channel] = good;
    }

    /// <summary>The impedance (ohms) the channel reports from now on; null for the natural value of its contact.</summary>
    public void SetImpedance(int channel, float? ohms)
    {
        lock (gate) impedanceSet[channel] = ohms;
    }

    /// <summary>The left electrode (channel 3) loosened: no contact and an impedance far out of limits, or back in place.</summary>
    public bool LooseElectrode
    {
        get { lock (gate) return !contact[3]; }
        set
        {
            lock (gate)
            {
                contact[3] = !value;
                impedanceSet[3] = value ? 2.4e6f : null;
            }
        }
    }

    /// <summary>All four electrodes lose (or regain) contact.</summary>
    public bool ContactLost
    {
        get { lock (gate) return contact.All(c => !c); }
        set { lock (gate) Array.Fill(contact, !value); }
    }

    /// <summary>The next frames of this many seconds are lost on the way.</summary>
    public void DropFrames(int seconds)
    {
        lock (gate) dropFrames += seconds;
    }

    /// <summary>The next acknowledgements of this many commands never come.</summary>
    public void DropAcks(int count)
    {
        lock (gate) dropAcks += count;
    }

    /// <summary>The link to the connected headband breaks (out of reach, battery out).</summary>
    public void BreakLink()
    {
        lock (gate) if (connected is not null) Break();
    }

    /// <summary>Moves the plugin's clock on and sends what fell due; the reports arrive on the plugin's threads.</summary>
    public void Advance(double seconds)
    {
        if (useRealTime && clockThread is not null) throw new InvalidOperationException("The plugin runs on real time.");
        Tick(seconds);
    }

    /// <summary>Waits until the plugin's threads (and the UI thread) have delivered everything sent so far.</summary>
    public bool Settle(double timeoutSeconds = 10) => AndroidBridge.WaitForThreads(TimeSpan.FromSeconds(timeoutSeconds));

    // ======================= the simulation =======================

    void RunRealClock()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!stopped)
        {
            Thread.Sleep(20);
            double t = watch.Elapsed.TotalSeconds;
            Tick(t - last);
            last = t;
        }
    }

    void Tick(double seconds)
    {
        if (stopped || seconds < 0) return;
        double until;
        lock (gate) until = now + seconds;
        while (true)
        {
            DueFrame due;
            lock (gate)
            {
                if (!RunDueUntil(until, out due))
                {
                    now = until;
                    ReportFoundDevices();
                    batteryDrain += (float)seconds;
                    return;
                }
            }
            // A second of signal takes milliseconds to synthesise: done outside the lock, so that the app's
            // threads (the UI thread asks for the connected headband every frame) never wait for it. Only this
            // clock touches the synthesiser.
            var frame = synth.Next(due.attention, due.contact);
            lock (gate) SendFrame(due, frame);
        }
    }

    /// <summary>What a frame is made from, taken at the moment it falls due.</summary>
    readonly record struct DueFrame(SimulatedDevice device, double attention, bool[] contact);

    /// <summary>
    /// Runs the timers and lead-off reports that fall due up to <paramref name="until"/>, in time order, so that a
    /// report scheduled before a frame goes out before it; stops at the first stream frame, which the caller makes.
    /// </summary>
    bool RunDueUntil(double until, out DueFrame due)
    {
        while (true)
        {
            double nextTimer = timers.Count > 0 ? timers.Min(t => t.at) : double.MaxValue;
            double nextFrame = streaming || (leadoff && connected is not null) ? nextFrameAt : double.MaxValue;
            double next = Math.Min(nextTimer, nextFrame);
            if (next > until)
            {
                due = default;
                return false;
            }
            now = Math.Max(now, next);
            if (nextTimer <= nextFrame)
            {
                var t = timers.Where(x => x.at <= next).OrderBy(x => x.at).ThenBy(x => x.order).First();
                timers.Remove(t);
                t.action();
                continue;
            }
            nextFrameAt += 1;
            if (!streaming)
            {
                SendLeadoffReport();
                continue;
            }
            var d = connected!;
            due = new DueFrame(d, NextAttention(d.Generation), (bool[])contact.Clone());
            return true;
        }
    }

    void At(double at, Action action) => timers.Add((at, timerOrder++, action));

    void ReportFoundDevices()
    {
        if (!scanning || scan is null || !BluetoothAdapter.Default.isEnabled() || !isBluetoothPermissionGranted()) return;
        foreach (var d in Devices)
        {
            if (!d.InRange || reported.Contains(d) || d == connected || now < scanEpoch + d.DiscoveryDelay) continue;
            reported.Add(d);
            OnBluetooth(() => Send(scan, "deviceFoundCB", d.ScanId, d.Name));
        }
    }

    void FailAttempt(long attempt, string address, string why)
    {
        if (attempt != connectionId) return;
        connecting = null;
        OnBluetooth(() => Send(connection, "connectionFail", address, why));
    }

    void Establish(SimulatedDevice device, int type)
    {
        if (connected is not null && connected != device) Break();
        connecting = null;
        connected = device;
        connectedAt = now;
        streaming = false;
        leadoff = false;
        string reportedAddress = Reported(device);
        var battery = BatteryText(device);
        OnBluetooth(() =>
        {
            Send(connection, "connectionSucceed", reportedAddress, type);
            Identify(device, withMcuid: false);
        });
        OnStream(() => Send(eeg, "EEG_GetBattery", battery));
        if (device.Generation == 1)
        {
            long link = connectionId;
            At(now + McuidReadDelay, () =>
            {
                if (link == connectionId && connected == device) OnBluetooth(() => Send(eeg, "EEG_GetMCUID", device.Mcuid));
            });
        }
    }

    // Runs on the plugin's Bluetooth thread.
    void Identify(SimulatedDevice device, bool withMcuid)
    {
        Send(eeg, "GetCortalinkVersion", device.Version);
        Send(eeg, "EEG_GetFirmWareVersion", device.Version[(device.Version.IndexOf("FW", StringComparison.Ordinal) + 2)..]);
        if (withMcuid) Send(eeg, "EEG_GetMCUID", device.Mcuid);
    }

    void Break()
    {
        var device = connected!;
        connected = null;
        streaming = false;
        leadoff = false;
        stalled = false;
        connectionId++;
        string reportedAddress = Reported(device);
        OnBluetooth(() => Send(connection, "connectionBroken", reportedAddress, 0));
    }

    void Acknowledge(string text)
    {
        if (dropAcks > 0) { dropAcks--; return; }
        long link = connectionId;
        At(now + AckDelay, () => { if (link == connectionId) OnBluetooth(() => Send(eeg, "commandACK", text)); });
    }

    void OnBluetoothSwitched(bool on)
    {
        lock (gate)
        {
            if (functions is null) return;
            OnBluetooth(() => Send(functions, "bluetoothStatusCallBack", on));
            if (on) return;
            if (connecting is not null)
            {
                var address = connecting.Address;
                connecting = null;
                connectionId++;
                OnBluetooth(() => Send(connection, "connectionFail", address, "Bluetooth is off"));
            }
            if (connected is not null) Break();
        }
    }

    static bool Same(SimulatedDevice d, string address) =>
        string.Equals(d.Address, address.Split('_')[0].Replace("<0>", "", StringComparison.Ordinal).Trim(), StringComparison.OrdinalIgnoreCase);

    // The second generation tags its reports with the index of its link, as the plugin does.
    static string Reported(SimulatedDevice d) => d.Generation == 2 ? d.Address + "<0>" : d.Address;

    string BatteryText(SimulatedDevice d)
    {
        float pct = Math.Max(5, d.Battery - batteryDrain / 120f);
        return ((int)pct).ToString(CultureInfo.InvariantCulture) + ">" + (3.3 + 0.9 * pct / 100).ToString("0.00", CultureInfo.InvariantCulture) + "V";
    }

    double NextAttention(int generation)
    {
        double t = now - streamStart;
        // A resting mind hovers about the first level's threshold and wanders above and below it for several
        // seconds at a time; the focus key lifts it clear of the highest level's threshold, and the relax key
        // lets it sink clearly below the first level's (what lowers a helicopter that rises on attention).
        double rest = generation == 2 ? 0.24 : 0.68, focus = generation == 2 ? 0.62 : 0.95;
        double relax = generation == 2 ? 0.08 : 0.42;
        double wanderSpread = generation == 2 ? 0.05 : 0.09;
        if (AttentionCurve is { } curve)
        {
            latentAttention = curve(t);
        }
        else
        {
            double keep = Math.Exp(-1.0 / WanderSeconds);
            wander = wander * keep + wanderSpread * Math.Sqrt(1 - keep * keep) * synth.Gaussian();
            double target = FocusHeld ? focus : RelaxHeld ? relax + 0.3 * wander : rest + wander;
            if (latentAttention < 0) latentAttention = rest;
            double k = 1 - Math.Exp(-1.0 / Math.Max(0.05, AttentionLag));
            latentAttention += (target - latentAttention) * k + 0.02 * synth.Gaussian();
        }
        latentAttention = Math.Clamp(latentAttention, 0, 1);
        return Math.Clamp(latentAttention + AttentionNoise * Gaussian(), 0, 1);
    }

    double Gaussian()
    {
        double u1 = 1 - noise.NextDouble(), u2 = noise.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    /// <summary>Sends a frame made outside the lock, unless the stream stopped or the headband went meanwhile.</summary>
    void SendFrame(DueFrame due, EegSynth.Frame frame)
    {
        if (!streaming || connected != due.device) return;
        var d = due.device;
        double attention = due.attention;
        lastFrame = frame;
        if (dropFrames > 0) { dropFrames--; return; }
        if (Stalled) return;
        LastAttention = attention;
        int good = contact.Count(c => c);
        bool usable = good >= 2;
        float reportedAttention = usable ? (float)attention : 0;
        float relaxation = usable ? (float)Math.Clamp(0.9 - 0.6 * attention + 0.05 * Gaussian(), 0, 1) : 0;
        float workload = usable ? (float)Math.Clamp(0.25 + 0.55 * attention + 0.05 * Gaussian(), 0, 1) : 0;
        var flags = (bool[])contact.Clone();
        var impedance = Impedances();
        bool signalReady = usable && !InvalidSignal, goodConnection = !InvalidSignal;
        float accY = (float)((UpsideDown ? -0.97 : 0.97) + 0.01 * Gaussian());
        float[] acc = d.Generation == 2
            ? new[] { 0.02f, accY, 0.18f, 0.4f, -0.3f, 0.1f, 21.5f, -4.2f, 38.9f }
            : new[] { 0.02f, accY, 0.18f };
        int spo2 = 96 + (int)Math.Round(Gaussian()), heartRate = 66 + (int)Math.Round(3 * Gaussian());
        var ppg = Enumerable.Range(0, 25).Select(i => 52000 + (int)(1800 * Math.Sin(2 * Math.PI * heartRate / 60.0 * i / 25))).ToArray();
        string? battery = ((int)(now - streamStart)) % 10 == 0 ? BatteryText(d) : null;
        OnStream(() =>
        {
            Send(eeg, "EEG_GetRawDataFloat", Payload(frame.raw));
            Send(eeg, "EEG_GetFilteredData", Payload(frame.filtered));
            Send(eeg, "EEG_GetAttention", reportedAttention);
            Send(eeg, "EEG_GetRelaxation", relaxation);
            Send(eeg, "EEG_GetMentalWorkload", workload);
            Send(eeg, "EEG_GetABDT", Payload(frame.abdt));
            Send(eeg, "EEG_GetABDTRaw", Payload(frame.abdtRaw));
            Send(eeg, "EEG_GetABDTNorm", Payload(frame.abdtNorm));
            Send(eeg, "EEG_ChannelStatus", Payload(flags));
            Send(eeg, "EEG_GetImpedance", Payload(impedance));
            Send(eeg, "EEG_GetAccXYZ", Payload(acc));
            Send(eeg, "EEG_GetSignalReadyStatus", signalReady);
            Send(eeg, "EEG_GetConnectionStatus", goodConnection);
            if (d.Generation == 2)
            {
                Send(eeg, "GetSPO2AndHeartRate", Payload(new[] { 0, 0, 1, spo2, heartRate }));
                Send(eeg, "PPG_GetRawData", Payload(ppg));
            }
            if (battery is not null) Send(eeg, "EEG_GetBattery", battery);
        });
    }

    float[] Impedances() => contact.Select((c, i) => impedanceSet[i]
        ?? (c ? (float)(240000 + 60000 * Gaussian()) : (float)(2.4e6 + 2e5 * Gaussian()))).ToArray();

    // Between lead-off commands and the stream: only what the measuring modes report.
    void SendLeadoffReport()
    {
        var flags = (bool[])contact.Clone();
        var impedance = Impedances();
        OnStream(() =>
        {
            Send(eeg, "EEG_ChannelStatus", Payload(flags));
            Send(eeg, "EEG_GetImpedance", Payload(impedance));
        });
    }

    string EnvironmentText(int index)
    {
        lock (gate)
        {
            var f = lastFrame;
            string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
            var parts = new List<string> { "gamma" };
            for (int c = 0; c < 4; c++) parts.Add(f is null ? "0" : F(f.gamma[c]));
            parts.Add("mean");
            // A channel without contact has no usable mean; the plugin says so with NaN.
            for (int c = 0; c < 4; c++) parts.Add(f is null ? "0" : contact[c] ? F(f.mean[c]) : "NaN");
            parts.Add("5060");
            for (int c = 0; c < 4; c++) parts.Add(f is null ? "0" : F(f.mains[c]));
            return string.Join(",", parts);
        }
    }

    static AndroidJavaObject Payload<T>(T[] data) => new(new JavaArray<T>(data));

    void OnBluetooth(Action a) => Post(bluetoothThread, a);
    void OnStream(Action a) => Post(streamThread, a);

    void Post(WorkerThread thread, Action a)
    {
        if (!stopped) thread.Post(() => { if (!stopped) a(); });
    }

    // Runs on a plugin thread: one callback into the app.
    static void Send(AndroidJavaProxy? proxy, string method, params object?[] args)
    {
        if (proxy is null) return;
        try
        {
            proxy.Invoke(method, args);
        }
        catch (Exception e)
        {
            Debug.LogError("Headband plugin: " + method + " failed in the app: " + e.GetType().Name + ": " + e.Message);
        }
    }

    void Record(string call)
    {
        lock (calls) calls.Add(call);
    }
}

/// <summary>A Java array handed over as an object whose field <c>data</c> holds it.</summary>
public sealed class JavaArray<T>
{
    public readonly T[] data;
    public JavaArray(T[] data) { this.data = data; }
}
