/*
 * Pairs a weapon's name with its unlock flag; the RecordShell constructor leaves Name null.
 */
namespace Marshfang.Game.Data;

[Serializable]
public class WeaponSelectionData
{
    public string? Name;
    public bool unlock;

    public WeaponSelectionData(bool isunlock)
    {
        Name = "Weapon";
        unlock = isunlock;
    }

    internal WeaponSelectionData(RecordShell _) { }
}
