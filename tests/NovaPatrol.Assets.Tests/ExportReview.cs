/*
 * Exports the assets when NOVA_ART_REVIEW names a folder, and otherwise passes without work.
 */
namespace NovaPatrol.Assets.Tests;

public class ExportReview
{
    [Fact]
    public void ExportsToReviewFolder()
    {
        string? dir = Environment.GetEnvironmentVariable("NOVA_ART_REVIEW");
        if (dir is null) return;
        AssetExporter.Export(dir);
    }
}
