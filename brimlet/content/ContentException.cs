using System;
using System.Collections.Generic;

namespace Tavrel.Brimlet.Content
{
    /// <summary>Authored content that cannot be played; the message lists every problem, one a line.</summary>
    public sealed class ContentException : Exception
    {
        public IReadOnlyList<string> Problems { get; }

        public ContentException(IReadOnlyList<string> problems)
            : base("The content cannot be played:\n" + string.Join("\n", problems))
        {
            Problems = problems;
        }
    }
}
