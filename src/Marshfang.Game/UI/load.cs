/*
 * Rebuilds the promotion banner after a delay, then removes itself, with one helper at a time
 * holding the static instance. Start queues Later, which ends in NOW, and then settles duplicates:
 * a newcomer that finds a live instance destroys its parent, if any, or only itself under a parent
 * named "1".
 */
using System.Collections;
using Marshfang.Game.Ads;
using Marshfang.Game.Framework;
using Marshfang.Platform.Scenes;

namespace Marshfang.Game.UI;

/// <summary>Banner helper of the ad glue: one per menu, it renews the promotion banner 5 s after it starts.</summary>
#pragma warning disable CS8981 // the glue's component names are lower case
public sealed class load : Component
#pragma warning restore CS8981
{
    public static load? instance;

    protected override void Start()
    {
        StartSequence(Later());
        var parent = Transform.Parent;
        bool parentIsOne = parent != null && parent.GameObject.Name == "1";
        if (!parentIsOne && SceneSingleton.IsLive(instance))
        {
            if (parent != null) GameObject.DestroyImmediate(parent.GameObject);
            return;
        }
        if (parentIsOne && SceneSingleton.IsLive(instance))
        {
            GameObject.DestroyImmediate(GameObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the field, so a duplicate destroyed in Start leaves the
        // survivor's claim standing.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private IEnumerator Later()
    {
        yield return new WaitForSeconds(5f);
        NOW();
    }

    public void NOW()
    {
        var parent = Transform.Parent;
        bool parentIsOne = parent != null && parent.GameObject.Name == "1";
        var prefs = Engine.Prefs;
        // Hbanner 1 with banner 2 rebuilds; Hbanner 1 with banner 0 goes straight to the cleanup
        // below.
        if (!parentIsOne && prefs.GetInt("Hbanner") == 1 && prefs.GetInt("banner") != 0)
        {
            var old = GameObject.Find(AddsCalling.PromotionBanner);
            if (old != null) GameObject.DestroyImmediate(old);
            AdPrefabs.CreateBanner(Engine);
            AddsCalling.SetBannerChild(0, true);
        }
        // A parent named "1" outlives its helper; any other parent goes with it.
        if (!parentIsOne && parent != null) GameObject.Destroy(parent.GameObject);
        else GameObject.Destroy(GameObject);
    }
}
