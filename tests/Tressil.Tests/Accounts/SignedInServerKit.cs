/*
 * Starts a local server, connects a client with record services to it and signs in one user. The
 * resulting token is published through SavedTokenSource.provider, so code that asks there for the
 * saved token acts as that user. Helper methods start work on the client and then step it through
 * Wait until the work ends, which fails the test if it never does.
 */
using System.Text.Json;
using Engine;
using LocalServer;
using Microsoft.Extensions.DependencyInjection;
using ServerKit = Tressil.Tests.Accounts.ServerFailureTests.LocalServerKit;

namespace Tressil.Tests.Accounts;

/// <summary>The real local server and a client with the record services, signed in as one user.</summary>
internal sealed class SignedInServerKit : IDisposable
{
    public readonly ServerKit server = ServerKit.Start();
    public readonly ClientKit run;
    public readonly LoginToken token;

    public SignedInServerKit()
    {
        run = new ClientKit(server.address, withRecords: true);
        token = ServerFailureTests.SignIn(run, "ann@example.com", "correct horse battery");
        SavedTokenSource.provider = () => token;
    }

    public void Wait(Func<bool> done) => Assert.True(run.RunUntil(done), "The server work never ended.");

    public JsonElement Get(string path)
    {
        string? answer = null, failure = null;
        run.http.GET(path, HTTP.GetAPIHeader(token.GetAccessToken()), a => answer = a, f => failure = f);
        // Either callback ends the wait, so a refused request surfaces as its own message in the
        // next assertion and not as a timeout.
        Wait(() => answer is not null || failure is not null);
        Assert.Null(failure);
        // The clone does not depend on the JsonDocument, so callers can keep it.
        return JsonDocument.Parse(answer!).RootElement.Clone();
    }

    public int TrainingRecordsOnServer() => Get(ServerDataSystem.TrainingRecordsQuery()).GetProperty("data").GetArrayLength();

    public TrainingManager LoadLists()
    {
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        manager.LoadTrainingProgrammeList();
        manager.LoadLUMQList();
        Wait(() => !manager.trainingProgrammeList!.IsLoading() && !manager.lumqList!.IsLoading());
        return manager;
    }

    /// <summary>The raw EEG attachment the server keeps for a session of this user.</summary>
    public byte[]? Attachment(string sessionId) =>
        new RecordStore(server.app.Services.GetRequiredService<Database>()).GetAttachment(token.GetUserID(), long.Parse(sessionId));

    public void Dispose()
    {
        // The client goes first, while the server it talks to is still up.
        run.Dispose();
        server.Dispose();
    }
}
