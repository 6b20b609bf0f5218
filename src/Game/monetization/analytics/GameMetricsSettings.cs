using Quillo.Engine.Scene;

namespace Tolvar.Services.ExternalServices.Analytics;

// The game-analytics SDK's settings component; its keys are the SDK's own business.
public sealed class GameMetricsSettings : Component
{
}
