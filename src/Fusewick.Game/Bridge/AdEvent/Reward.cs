/*
 * Shows or sets the ad component's simulated rewards through CommandArgs.ShowOrSet.
 */
using Fusewick.Engine;
using Quillmere;

namespace AdEvent;

/// <summary>"Reward [True|False]": simulated rewards, and the reward badge as its opposite.</summary>
public sealed class Reward : ICmdExecutor
{
    public void Execute(string[] args) => CommandArgs.ShowOrSet(args, nameof(Reward),
        static () => GameEntry.Ad ?? throw new InvalidOperationException("no ad component"),
        static ad => $"{ad.SimulatedRewards}\nTrue 表示直接发放奖励，无激励角标;False 反之",
        static (ad, arg) =>
        {
            // Parsed before either property is written, so a bad word changes neither; "true"
            // turns simulation on and the badge off.
            bool on = CommandArgs.ParseBool(arg);
            ad.SimulatedRewards = on;
            ad.RewardIconEnable = !on;
        });
}
