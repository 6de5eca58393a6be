/*
 * Parses the arguments, then returns the host's result, parse errors included, as exit code.
 */
using Wildborn.Desktop;

DesktopOptions options = DesktopOptions.Parse(args);
return DesktopHost.RunCommandLine(options, DesktopOptions.HelpText, options.Errors);
