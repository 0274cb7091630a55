using System.Collections;
using System.Numerics;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.Ads;

/// <summary>
/// A promotion slot in the level list: it takes itself out of the list until its item has loaded, then goes back
/// to its place at full size. It also keeps the banner in the state the list screen wants.
/// </summary>
public sealed class LevelsAdsHandler : Component
{
    private Transform? _list;
    private int _index;

    protected override void Awake()
    {
        AdPrefabs.Create(Engine, AdPrefabs.AdLoad, Transform);
        _list = Transform.Parent;
        _index = Transform.GetSiblingIndex();
        Transform.SetParent(null, false);
        StartSequence(WaitForItem());
    }

    private IEnumerator WaitForItem()
    {
        while (true)
        {
            var slot = GetComponentInChildren<ScrollViewAdd>(true);
            if (slot != null && slot.AdLoaded) break;
            yield return null;
        }
        if (_list != null && !_list.GameObject.IsDestroyed)
        {
            Transform.SetParent(_list, false);
            Transform.SetSiblingIndex(_index);
            Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        var p = Engine.Prefs;
        if (p.GetInt("Hbanner") == 1 && p.GetInt("banner") != 0) AddsCalling.SetBannerChild(0, true);
        if (p.GetInt("Hbanner") == 0)
        {
            AddsCalling.Top_Banner();
            p.SetInt("Hbanner", 1);
        }
    }
}
