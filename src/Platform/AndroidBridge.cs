using System.Reflection;
using Engine;

namespace Platform;

/// <summary>A task handed to the UI thread, as the bridge's runnable.</summary>
public delegate void AndroidJavaRunnable();

/// <summary>What a failing call through the bridge throws: a missing class, method or field, or the callee's own exception.</summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A Java object as the bridge hands it out: calls and field reads by name, late-bound, with the callee's
/// failures surfacing as <see cref="AndroidJavaException"/>. On the desktop the object behind it is a .NET one.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
    const BindingFlags Static = BindingFlags.Public | BindingFlags.Static;

    readonly object? target;
    readonly Type type;
    bool disposed;

    public AndroidJavaObject(object target)
    {
        this.target = target ?? throw new ArgumentNullException(nameof(target));
        type = target.GetType();
    }

    private protected AndroidJavaObject(Type staticType)
    {
        type = staticType;
    }

    /// <summary>The object behind the reference; nothing for a class.</summary>
    public object? Target => target;

    public void Call(string methodName, params object?[] args) => Invoke(target, Instance, methodName, args);

    public T Call<T>(string methodName, params object?[] args) => Convert<T>(Invoke(target, Instance, methodName, args));

    public void CallStatic(string methodName, params object?[] args) => Invoke(null, Static, methodName, args);

    public T CallStatic<T>(string methodName, params object?[] args) => Convert<T>(Invoke(null, Static, methodName, args));

    public T Get<T>(string fieldName) => Convert<T>(Read(target, Instance, fieldName));

    public T GetStatic<T>(string fieldName) => Convert<T>(Read(null, Static, fieldName));

    /// <summary>Releases the reference. The desktop has no Java heap, so only further use is refused.</summary>
    public void Dispose()
    {
        disposed = true;
        GC.SuppressFinalize(this);
    }

    void CheckAlive()
    {
        if (disposed) throw new AndroidJavaException("The Java reference has been released.");
    }

    object? Invoke(object? on, BindingFlags flags, string name, object?[] args)
    {
        CheckAlive();
        if (on is null && flags == Instance) throw new AndroidJavaException("java.lang.NullPointerException: " + name + " on a class reference");
        args ??= new object?[] { null };
        var method = Bind(flags, name, args, out var converted)
            ?? throw new AndroidJavaException("java.lang.NoSuchMethodError: " + type.Name + "." + name + " with " + args.Length + " arguments");
        try
        {
            return method.Invoke(on, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            if (e.InnerException is AndroidJavaException) throw e.InnerException;
            throw new AndroidJavaException(e.InnerException.GetType().Name + ": " + e.InnerException.Message, e.InnerException);
        }
    }

    MethodInfo? Bind(BindingFlags flags, string name, object?[] args, out object?[] converted)
    {
        converted = args;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length != args.Length) continue;
            var values = new object?[args.Length];
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++) fits = TryArgument(args[i], ps[i].ParameterType, out values[i]);
            if (!fits) continue;
            converted = values;
            return m;
        }
        return null;
    }

    static bool TryArgument(object? value, Type wanted, out object? result)
    {
        result = value;
        if (value is null) return !wanted.IsValueType;
        if (wanted.IsInstanceOfType(value)) return true;
        if (value is AndroidJavaObject o && o.target is not null && wanted.IsInstanceOfType(o.target)) { result = o.target; return true; }
        if (wanted.IsPrimitive && value is IConvertible && value.GetType().IsPrimitive)
        {
            try { result = System.Convert.ChangeType(value, wanted, System.Globalization.CultureInfo.InvariantCulture); return true; }
            catch (Exception e) when (e is InvalidCastException or OverflowException) { return false; }
        }
        return false;
    }

    object? Read(object? on, BindingFlags flags, string name)
    {
        CheckAlive();
        if (type.GetField(name, flags) is { } f) return f.GetValue(on);
        if (type.GetProperty(name, flags) is { } p) return p.GetValue(on);
        throw new AndroidJavaException("java.lang.NoSuchFieldError: " + type.Name + "." + name);
    }

    static T Convert<T>(object? value)
    {
        if (value is null) return default!;
        if (value is T t) return t;
        if (typeof(T) == typeof(AndroidJavaObject)) return (T)(object)new AndroidJavaObject(value);
        if (value is Array a && typeof(T).IsArray)
        {
            var element = typeof(T).GetElementType()!;
            var copy = Array.CreateInstance(element, a.Length);
            for (int i = 0; i < a.Length; i++) copy.SetValue(System.Convert.ChangeType(a.GetValue(i), element, System.Globalization.CultureInfo.InvariantCulture), i);
            return (T)(object)copy;
        }
        try { return (T)System.Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new AndroidJavaException("java.lang.ClassCastException: " + value.GetType().Name + " is not " + typeof(T).Name, e);
        }
    }
}

/// <summary>A Java class found by its full name among the classes the bridge knows.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public readonly string className;

    public AndroidJavaClass(string className) : base(AndroidBridge.FindClass(className))
    {
        this.className = className;
    }
}

/// <summary>
/// A Java interface implemented on our side. The Java side calls <see cref="Invoke"/> with the interface
/// method's name; it reaches the method of the same name on the proxy.
/// </summary>
public class AndroidJavaProxy
{
    public readonly string javaInterface;

    public AndroidJavaProxy(string javaInterface)
    {
        this.javaInterface = javaInterface;
    }

    // The streaming callbacks arrive many times a second: each method is looked up once per proxy type.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type type, string name, int arity), MethodInfo?> methods = new();

    public virtual object? Invoke(string methodName, object?[] args)
    {
        var m = methods.GetOrAdd((GetType(), methodName, args.Length), FindMethod)
            ?? throw new AndroidJavaException("java.lang.AbstractMethodError: " + javaInterface + "." + methodName + " is not implemented");
        try
        {
            return m.Invoke(this, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    static MethodInfo? FindMethod((Type type, string name, int arity) key)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (var m in key.type.GetMethods(flags))
        {
            if (m.Name != key.name || m.DeclaringType == typeof(AndroidJavaProxy) || m.DeclaringType == typeof(object)) continue;
            if (m.GetParameters().Length == key.arity) return m;
        }
        return null;
    }
}

/// <summary>
/// The engine's Android bridge on the desktop: the classes it can find, the player's current activity,
/// the UI thread and the device facts the app reads (SDK level, permissions, Bluetooth, screen sleep).
/// Everything is reset with the engine's world.
/// </summary>
public static class AndroidBridge
{
    /// <summary>The engine's Android player class, whose static <c>currentActivity</c> is the running activity.</summary>
    public const string PlayerClassName = "com.velto.player.VeltoPlayerActivity";

    /// <summary>The player class under the engine's older name, tried when the first finds nothing.</summary>
    public const string LegacyPlayerClassName = "com.velto.player.VeltoPlayerNativeActivity";

    public const string BuildVersionClassName = "android.os.Build$VERSION";

    static readonly object gate = new();
    static readonly Dictionary<string, Type> classes = new(StringComparer.Ordinal);
    static WorkerThread? uiThread;

    static AndroidBridge()
    {
        World.resetDone += Reset;
        RegisterDefaults();
    }

    /// <summary>Makes sure the bridge is set up and hears world resets; every stand-in calls it first.</summary>
    internal static void Touch() { }

    /// <summary>The Android UI thread: one thread of its own that runs what <c>runOnUiThread</c> posts, in order.</summary>
    public static WorkerThread UiThread
    {
        get { lock (gate) return uiThread ??= new WorkerThread("Android UI thread"); }
    }

    public static void RegisterClass(string javaName, Type type)
    {
        lock (gate) classes[javaName] = type;
    }

    /// <summary>Makes a class unknown to the bridge, as on a build that lacks it.</summary>
    public static void UnregisterClass(string javaName)
    {
        lock (gate) classes.Remove(javaName);
    }

    internal static Type FindClass(string javaName)
    {
        lock (gate)
            return classes.TryGetValue(javaName, out var t) ? t : throw new AndroidJavaException("java.lang.ClassNotFoundException: " + javaName);
    }

    /// <summary>Waits until every thread of the platform has run what was posted to it; false on time-out.</summary>
    public static bool WaitForThreads(TimeSpan timeout) => WorkerThread.WaitAllIdle(timeout);

    /// <summary>Back to a fresh device: default classes, every permission granted, Bluetooth on, a new UI thread.</summary>
    public static void Reset()
    {
        SimulatedHeadband.ResetAll();
        WebCamTexture.ResetAll();
        WorkerThread? old;
        lock (gate)
        {
            old = uiThread;
            uiThread = null;
            classes.Clear();
        }
        old?.Stop();
        RegisterDefaults();
        AndroidDevice.Reset();
    }

    static void RegisterDefaults()
    {
        RegisterClass(PlayerClassName, typeof(DesktopPlayer));
        RegisterClass(BuildVersionClassName, typeof(BuildVersion));
        RegisterClass(SimulatedHeadband.ClassName, typeof(SimulatedHeadband));
    }
}

/// <summary>The engine's player class: its static current activity.</summary>
public static class DesktopPlayer
{
    static DesktopActivity? activity;

    public static DesktopActivity currentActivity => activity ??= new DesktopActivity();

    internal static void Reset() => activity = null;
}

/// <summary>The running activity: its UI thread and the system services the app asks it for.</summary>
public sealed class DesktopActivity
{
    public void runOnUiThread(AndroidJavaRunnable task)
    {
        ArgumentNullException.ThrowIfNull(task);
        AndroidBridge.UiThread.Post(() => task());
    }

    public object? getSystemService(string name) => name == "bluetooth" ? new BluetoothManager() : null;
}

/// <summary>The system's Bluetooth service.</summary>
public sealed class BluetoothManager
{
    public BluetoothAdapter getAdapter() => BluetoothAdapter.Default;
}

/// <summary>"android.os.Build$VERSION".</summary>
public static class BuildVersion
{
    public static int SDK_INT => AndroidDevice.SdkLevel;
}
