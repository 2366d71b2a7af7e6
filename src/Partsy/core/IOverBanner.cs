using Partsy.Engine.UI;

namespace Partsy.Core;

/// <summary>A window that can report its rectangle, to be tested against the banner strip.</summary>
public interface IOverBanner
{
    RectTransform GetSize();
}
