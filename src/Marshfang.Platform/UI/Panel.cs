using Marshfang.Platform.Content;

namespace Marshfang.Platform.UI;

/// <summary>A background box that groups other widgets.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        color = new Color(0.08f, 0.1f, 0.09f, 0.78f);
        shape = ImageShape.Rounded;
    }
}
