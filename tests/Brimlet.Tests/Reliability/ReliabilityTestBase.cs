using Tavrel.Brimlet.SceneSetup;
using Tavrel.Brimlet.Tests.Spine;

namespace Tavrel.Brimlet.Tests.Reliability;

/// <summary>The whole game built headless from the repository's content, on the spine's clean world.</summary>
public abstract class ReliabilityTestBase : SpineTestBase
{
    protected static string ContentDir => RepoContent();

    protected static BuiltScene BuildGame() => SceneBuilder.Build(ContentDir);
}
