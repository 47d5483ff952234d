/*
 * Parses the arguments and returns the invoked action's exit code.
 */
using Duskvale.Desktop;

return CommandLine.Build(DesktopApp.Run).Parse(args).Invoke();
