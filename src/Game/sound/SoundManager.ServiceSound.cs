using Ortelo.HyperCasual;

namespace Ortelo;

// The service drives the sound manager through this view of it.
public sealed partial class SoundManager : IServiceSound
{
}
