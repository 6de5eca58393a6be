/*
 * Runs the desktop host, disposes it, then exits with Run's result.
 */
using Wildborn.Desktop;

using var host = new DesktopHost(args);
return host.Run();
