/*
 * Copies the authored starting balances into a new AccountData, or keeps that type's defaults when
 * there are none; BuildRun's coins capture this object, so it must be set first.
 */
using Delve.Game.Progress;

namespace Delve.Game.Content;

public sealed partial class GameContent
{
    private void BuildAccount()
    {
        var account = new AccountData();
        if (Source.Single(ContentKinds.Account)?.Data is { } a)
        {
            account.coin = a.coin;
            account.gem = a.gem;
            account.gameCoin = a.gameCoin;
            account.totalPlayedTime = a.totalPlayedTime;
        }

        Assets.Account = account;
    }
}
