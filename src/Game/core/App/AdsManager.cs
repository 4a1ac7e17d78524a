namespace Apexline.Game.Core;

/// <summary>The advert service of the application object; no advert network is wired in yet.</summary>
public sealed class AdsManager : Component
{
}
