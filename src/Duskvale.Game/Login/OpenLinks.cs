using System.Diagnostics;
using Duskvale.Engine;
using Duskvale.Engine.Logging;
using Duskvale.Engine.UI;
using Duskvale.Game.Net;

namespace Duskvale.Game.Login;

/// <summary>The community link buttons: Discord, Telegram, VKontakte and Facebook, opened in the browser.</summary>
public sealed class OpenLinks : Component
{
    /// <summary>Addresses by button: 0 Discord, 1 Telegram, 2 VKontakte, 3 Facebook.</summary>
    public static readonly Dictionary<int, string> links = new();

    /// <summary>The buttons, in the order of <see cref="links"/>.</summary>
    public Button?[] Buttons = [];

    /// <summary>Opens an address in the browser; tests replace it.</summary>
    internal static Action<string> Launcher { get; set; } = StartBrowser;

    public override void Awake()
    {
        var builtIn = ServerConfig.Current.Links;
        for (var i = 0; i < builtIn.Count; i++)
        {
            links[i] = builtIn[i];
        }
    }

    public override void Start()
    {
        Client.instance?.Register("Links", static (string[] fields) => SetLinks(fields));
        for (var i = 0; i < Buttons.Length; i++)
        {
            var index = i;
            Buttons[i]?.OnClick.AddListener(() => Open(index));
        }
    }

    /// <summary>Opens link <paramref name="i"/>; an unknown index or an address that is not https does nothing but log.</summary>
    public static void Open(int i)
    {
        if (!links.TryGetValue(i, out var address) || !ServerConfig.IsHttpsLink(address))
        {
            Log.Error($"OpenLinks: no https address for link {i}");
            return;
        }

        try
        {
            Launcher(address);
        }
        catch (Exception e)
        {
            Log.Error($"OpenLinks: cannot open {address}: {e.Message}");
        }
    }

    /// <summary>"Links": fields 2 to 5 become links 0 to 3; missing fields keep the old address, and so do addresses that are not https.</summary>
    public static void SetLinks(string[] data)
    {
        for (var key = 0; key < 4 && key + 2 < data.Length; key++)
        {
            var address = data[key + 2];
            if (ServerConfig.IsHttpsLink(address))
            {
                links[key] = address;
            }
            else
            {
                Log.Error($"Links: link {key} refused, not an absolute https address: {address}");
            }
        }
    }

    // The browser gets the address as one argument; nothing passes through a shell.
    private static void StartBrowser(string address)
    {
        var program = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        using var process = Process.Start(start);
        Log.Info("Opened link " + address);
    }
}
