namespace Marshfang.Game.Hunt;

/// <summary>An animal that a prey's escape from the jaws leaves slower.</summary>
public interface IWoundable
{
    /// <summary>Every pace of the animal times <paramref name="pace"/>.</summary>
    void SlowTo(float pace);
}
