using System.Globalization;
using BenchmarkDotNet.Running;

// "--gallery-fps [seconds]" measures the gallery in a window, "--chat-fps [seconds]" the scrolling chat list; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "--gallery-fps")
    return GalleryFps.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10);
if (args.Length > 0 && args[0] == "--chat-fps")
    return ChatListFps.Run(args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10);
BenchmarkSwitcher.FromAssembly(typeof(UiFrameBenchmark).Assembly).Run(args);
return 0;
