namespace NovaPatrol.Engine.Tests;

/// <summary>What a path names, on the systems the suite cannot run on as well: Windows's device names.</summary>
public sealed class FileKindsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("kinds-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    // a name ({d}: the test's folder), what Windows makes of it
    [InlineData(@"\\.\pipe\novapatrol", PathKind.Special)]
    [InlineData(@"\\.\COM1", PathKind.Special)]
    [InlineData("NUL", PathKind.Special)]
    [InlineData("{d}/nul.json", PathKind.Special)]
    [InlineData("{d}/Con", PathKind.Special)]
    [InlineData("{d}/lpt9.npr", PathKind.Special)]
    [InlineData("{d}/com1 .txt", PathKind.Special)]
    [InlineData("{d}/console.json", PathKind.Missing)]
    [InlineData("{d}/com10.json", PathKind.Missing)]
    [InlineData("{d}/prefs.json", PathKind.File)]
    [InlineData("{d}", PathKind.Folder)]
    public void Windows_device_names_are_never_files(string name, PathKind kind)
    {
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        Assert.Equal(kind, FileKinds.WindowsKind(name.Replace("{d}", dir)));
    }
}
