using System.Formats.Tar;
using System.IO.Compression;
using NovaPatrol.Assets;
using NovaPatrol.Packager;

// What packaging/package.sh needs beyond the SDK, so that a clean clone makes every package:
//   icons DIR          the game's icon from its own art: DIR/hicolor/SIZExSIZE/apps/NAME.png at the
//                      freedesktop theme's sizes, DIR/novapatrol.ico (Windows), DIR/novapatrol.icns (macOS)
//   tgz FOLDER FILE    FOLDER, under its own name, as a gzip-compressed tar (modes kept)
//   zip FOLDER FILE    FOLDER, under its own name, as a zip (Unix modes kept, so macOS runs the app)
switch (args)
{
    case ["icons", string dir, string name]:
        Icons(dir, name);
        return 0;
    case ["tgz", string folder, string file]:
        {
            string tmp = file + ".tmp";
            using (var output = File.Create(tmp))
            using (var gz = new GZipStream(output, CompressionLevel.SmallestSize))
                TarFile.CreateFromDirectory(folder, gz, includeBaseDirectory: true);
            File.Move(tmp, file, overwrite: true);
            return 0;
        }
    case ["zip", string folder, string file]:
        {
            string tmp = file + ".tmp";
            File.Delete(tmp);
            ZipFile.CreateFromDirectory(folder, tmp, CompressionLevel.SmallestSize, includeBaseDirectory: true);
            File.Move(tmp, file, overwrite: true);
            return 0;
        }
    default:
        Console.Error.WriteLine("usage: NovaPatrol.Packager icons DIR NAME | tgz FOLDER FILE | zip FOLDER FILE");
        return 2;
}

static void Icons(string dir, string name)
{
    int[] sizes = [16, 24, 32, 48, 64, 128, 256, 512, 1024];
    var png = new Dictionary<int, byte[]>();
    foreach (int s in sizes)
    {
        var icon = ArtLibrary.Icon(s);
        png[s] = AssetExporter.EncodePng(icon.Width, icon.Height, icon.Rgba);
        if (s > 512) continue;
        string folder = Path.Combine(dir, "hicolor", $"{s}x{s}", "apps");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name + ".png"), png[s]);
    }
    File.WriteAllBytes(Path.Combine(dir, "novapatrol.ico"), IconFiles.Ico([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, png[s]))]));
    // The retina types (ic11-ic14) are the same pictures as the next size up.
    File.WriteAllBytes(Path.Combine(dir, "novapatrol.icns"), IconFiles.Icns([("icp4", png[16]), ("icp5", png[32]), ("icp6", png[64]),
        ("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512]), ("ic10", png[1024]), ("ic11", png[32]), ("ic12", png[64]),
        ("ic13", png[256]), ("ic14", png[512])]));
}
