/*
 * Starts a host, signs in a made-up profile and loads the assessment scene, which reads that
 * profile to choose its assessment. Exceptions logged meanwhile are collected, and a test asks for
 * them with AssertNoExceptions. A test that must change something first passes load as false and
 * calls Load itself.
 */
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Assessments;

/// <summary>A headless run with a profile of the given birth year and assessment text, the assessment scene loaded.</summary>
internal sealed class AssessmentKit : IDisposable
{
    public readonly TressilHost run;
    public HeadlessHost host => run.host;

    readonly List<string> exceptions = new();

    public AssessmentKit(int birthYear = 1980, string recommended = "VANTRE_01", string? enterprise = null, Action? beforeScene = null, bool load = true,
        Action? registerMore = null)
    {
        // Subscribed before the host starts, so that exceptions logged during startup are kept
        // too.
        Application.logMessageReceived += KeepException;
        run = new TressilHost(registerMore: registerMore);
        run.WaitForLoads();
        AccountManager.instance!.userProfile = Profile(birthYear, recommended, enterprise);
        // Runs when the host and profile exist but the scene does not, the last chance to alter
        // what the scene will read.
        beforeScene?.Invoke();
        if (load) Load();
    }

    public static UserProfile Profile(int birthYear, string recommended, string? enterprise = null)
    {
        var profile = new UserProfile(7, "Ann", "ann@example.com", "01" + birthYear.ToString(System.Globalization.CultureInfo.InvariantCulture), "Female", "", "",
            UserProfile.UserType.Registered, enterprise, null);
        profile.SetRecommendedAssessment(recommended);
        return profile;
    }

    public void Load()
    {
        run.Loader.LoadScene(SceneLoader.SCENE.Assessment, SceneLoader.SCENE.None);
        run.WaitForLoads();
        // Two further frames let the new scene's objects start before a test looks at them.
        host.Step(2);
    }

    public AssessmentManager Manager => AssessmentManager.instance ?? throw new InvalidOperationException("No assessment manager.");
    public NormalAssessmentController Adult => Manager.normalAssessmentController!;

    void KeepException(string text, string trace, LogType type)
    {
        if (type == LogType.Exception) exceptions.Add(text + "\n" + trace);
    }

    /// <summary>Fails with the first logged exception and its trace; listeners swallow them otherwise.</summary>
    public void AssertNoExceptions()
    {
        if (exceptions.Count > 0) Assert.Fail(exceptions[0]);
    }

    public void Dispose()
    {
        // The event is static, so a kit left subscribed would stay alive and collect the
        // exceptions of later tests.
        Application.logMessageReceived -= KeepException;
        run.Dispose();
    }
}
