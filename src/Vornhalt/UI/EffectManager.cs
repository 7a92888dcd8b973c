using Vornhalt.Engine;

namespace Vornhalt.UI;

public sealed partial class EffectManager : MonoSingleton<EffectManager>
{
}
