using System.Text.Json.Serialization;

namespace Delve.Game.Content.Data;

/// <summary>content/account.json: the amounts a new player starts with, far below what the save can hold.</summary>
public sealed class AccountDto
{
    [Range(0, 10_000_000)]
    [JsonRequired]
    public int coin { get; set; }

    [Range(0, 10_000_000)]
    [JsonRequired]
    public int gem { get; set; }

    [Range(0, 10_000_000)]
    [JsonRequired]
    public int gameCoin { get; set; }

    [Range(0, 100_000_000)]
    [JsonRequired]
    public int totalPlayedTime { get; set; }
}
