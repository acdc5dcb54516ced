using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Reliability;

/// <summary>The whole game built headless from the repository's content, on the spine's clean world.</summary>
public abstract class ReliabilityTestBase : SpineTestBase
{
    protected static string ContentDir => RepoContent();

    private static string RepoContent([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    protected static BuiltScene BuildGame() => SceneBuilder.Build(ContentDir);
}
