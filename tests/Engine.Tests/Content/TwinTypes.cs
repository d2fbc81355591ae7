// Two component types with the same simple name, for the type-name clash test.
namespace Bumpfall.Engine.Tests.Content.ClashA
{
    public sealed class Twin : Component
    {
        public int a;
    }
}

namespace Bumpfall.Engine.Tests.Content.ClashB
{
    public sealed class Twin : Component
    {
        public int b;
    }
}

// The same name in the game's (global) namespace and in the framework's: the game's one is meant.
public sealed class RankedTwin : Bumpfall.Engine.Component
{
}

namespace Ortelo.HyperCasual
{
    public sealed class RankedTwin : Bumpfall.Engine.Component
    {
    }
}
