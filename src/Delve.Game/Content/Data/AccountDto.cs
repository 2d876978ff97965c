using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/account.json: the amounts a new player starts with.</summary>
public sealed class AccountDto
{
    [JsonRequired]
    public int coin { get; set; }

    [JsonRequired]
    public int gem { get; set; }

    [JsonRequired]
    public int gameCoin { get; set; }

    [JsonRequired]
    public int totalPlayedTime { get; set; }
}
