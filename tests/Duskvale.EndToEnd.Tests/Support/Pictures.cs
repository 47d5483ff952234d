namespace Duskvale.EndToEnd.Tests.Support;

/// <summary>Where the window tests save their pictures: the folder named by DUSKVALE_SCREENSHOTS.</summary>
internal static class Pictures
{
    public const string Variable = "DUSKVALE_SCREENSHOTS";

    /// <summary>The folder, made if missing; the temp folder when none is named.</summary>
    public static string Folder()
    {
        var folder = Named() ?? Path.GetTempPath();
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The folder only when one is named, for tests that save pictures only on request.</summary>
    public static string? Named() => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } d ? d : null;
}
