namespace LocalServer;

/// <summary>Sessions, progress, assessments, programmes and the template module's records of the signed-in user.</summary>
public static class RecordEndpoints
{
    public static void Map(WebApplication app, Database db, Auth auth, ServerOptions options)
    {
    }
}
