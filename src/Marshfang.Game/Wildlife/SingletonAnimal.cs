using Marshfang.Game.Framework;

namespace Marshfang.Game.Wildlife;

/// <summary>A roaming animal that is a scene singleton, set up only when <see cref="Init"/> is called.</summary>
public abstract class SingletonAnimal<T> : RoamingAnimal where T : SingletonAnimal<T>
{
    public static T? _Instance;
    public static T? Instance => _Instance;

    protected override void Awake()
    {
        if (!SceneSingleton.IsLive(_Instance)) _Instance = (T)this;
    }

    public void Init() => SetUp(logAnimator: true);
}
