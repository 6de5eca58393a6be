/*
 * Parses the arguments, then runs the desktop host with a DevDriver.
 */
using Wildborn.Desktop;
using Wildborn.DevRunner;

DevOptions options = DevOptions.Parse(args);
return DesktopHost.RunCommandLine(options.Game, DevOptions.HelpText, options.Errors, new DevDriver(options));
