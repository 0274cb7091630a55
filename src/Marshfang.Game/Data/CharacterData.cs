/*
 * Holds the current character's number within the saved progress record.
 */
namespace Marshfang.Game.Data;

[Serializable]
public class CharacterData
{
    public int CurrentCharacter;

    public CharacterData(int currentcharacter) { CurrentCharacter = currentcharacter; }
}
