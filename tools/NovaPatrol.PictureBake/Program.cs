using NovaPatrol.Assets;

// usage: NovaPatrol.PictureBake FOLDER NAME...   writes FOLDER/NAME.pixels for each generated picture named
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: NovaPatrol.PictureBake FOLDER NAME...");
    return 2;
}
var names = args[1..];
foreach (var n in names)
{
    if (ArtLibrary.Has(n)) continue;
    Console.Error.WriteLine($"no generated picture named '{n}'");
    return 2;
}
PictureFile.WriteAll(args[0], names);
return 0;
