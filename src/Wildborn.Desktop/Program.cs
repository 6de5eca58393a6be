using Wildborn.Desktop;

DesktopOptions options = DesktopOptions.Parse(args);
if (options.ShowHelp)
{
    Console.Out.Write(DesktopOptions.HelpText);
    return 0;
}
if (options.ShowVersion)
{
    Console.Out.WriteLine($"Wildborn {DesktopHost.Version}");
    return 0;
}
if (options.Errors.Count > 0)
{
    // A mistyped value must not start a game that does something else than asked (no frame limit, another folder).
    foreach (string error in options.Errors)
        Console.Error.WriteLine($"Wildborn: {error} (--help lists the options)");
    return 2;
}

using var host = new DesktopHost(args);
return host.Run();
