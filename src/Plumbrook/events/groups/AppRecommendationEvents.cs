namespace Velmora.Corvana;

public sealed class AppRecommendationEvents
{
}
