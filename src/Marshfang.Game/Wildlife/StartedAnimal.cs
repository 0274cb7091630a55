namespace Marshfang.Game.Wildlife;

/// <summary>A roaming animal set up when it starts.</summary>
public abstract class StartedAnimal : RoamingAnimal
{
    protected override void Start() => SetUp(logAnimator: false);
}
