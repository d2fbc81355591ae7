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
