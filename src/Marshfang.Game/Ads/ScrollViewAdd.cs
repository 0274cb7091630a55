using Marshfang.Platform.Content;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>A promotion slot: loaded (and its item shown) once its first child is a promotion item.</summary>
public sealed class ScrollViewAdd : Component
{
    public const string ItemName = "Scroll View AppItem(Clone)";
    public const string PosterName = "ScrollView Poster AppItem(Clone)";

    [NonSerializedField] public bool AdLoaded;

    protected override void Update()
    {
        var first = AddsCalling.Child(GameObject, 0);
        if (first != null && first.Name is ItemName or PosterName)
        {
            AdLoaded = true;
            first.SetActive(true);
        }
    }
}
