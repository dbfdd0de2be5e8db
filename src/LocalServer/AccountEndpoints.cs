namespace LocalServer;

/// <summary>Registration, sign-in, password reset, the user's own profile and account, version checks.</summary>
public static class AccountEndpoints
{
    public static void Map(WebApplication app, Database db, Auth auth, ServerOptions options)
    {
    }
}
