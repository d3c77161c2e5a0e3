#:project ../src/Fusemaze.Desktop/Fusemaze.Desktop.csproj
#:property RestorePackagesWithLockFile=false
// Paints the program's icon with the game's own painter into packaging/icons/fusemaze-SIZE.png, one size per run
// (a window's GL context is made once per process). The icons are committed, so packaging needs no display; after
// the icon changes, with a display:
//   for s in 16 32 48 64 128 256 512; do xvfb-run -a dotnet run tools/paint-icons.cs -- $s; done
using Fusemaze.Desktop.Rendering;

if (args.Length != 1 || !int.TryParse(args[0], out int size) || size is < 16 or > 1024)
{
    Console.Error.WriteLine("usage: dotnet run tools/paint-icons.cs -- SIZE");
    return 2;
}
var here = Path.GetDirectoryName(AppContext.GetData("EntryPointFilePath") as string) ?? "tools";
if (AppIcon.Write(Path.Combine(here, "..", "packaging", "icons", $"fusemaze-{size}.png"), size) is { } problem)
{
    Console.Error.WriteLine(problem);
    return 1;
}
return 0;
