using Partsy.Engine.Scene;

namespace Partsy.Ads;

/// <summary>Marks the object that holds the house creatives of a scene; it has no behaviour of its own.</summary>
public sealed class ourBannersController : Behaviour
{
}
