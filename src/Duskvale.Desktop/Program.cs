using Duskvale.Engine.MonoGame;

var content = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content folder not found");
string? shot = null;
var frames = 1;
for (var i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--screenshot") shot = args[i + 1];
    if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
}
using var host = new GameHost(new HostOptions { ContentRoot = content, ScreenshotPath = shot, Frames = frames });
host.Run();
return 0;
