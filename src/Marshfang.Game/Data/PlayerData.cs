/*
 * Holds the player's coin balance within the saved progress record.
 */
namespace Marshfang.Game.Data;

[Serializable]
public class PlayerData
{
    public int PlayerCoins;

    public PlayerData(int Coins) { PlayerCoins = Coins; }
}
