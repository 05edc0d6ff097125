/*
 * Keeps one static pending action: ShowRewardAD stores it and requests the ad, and GetReward,
 * named as the message to the GUID object, runs it.
 */
using Fusewick.Engine;

/// <summary>An older reward receiver: one pending action, delivered by a "GetReward" message.</summary>
public sealed class RewardManager : Behaviour
{
    public const string GUID = "5c1f0e9a7b3d4e2f8a6c0b1d9e7f3a25";

    static Action? currentAction;

    internal static void ResetStatics() => currentAction = null;

    public static void ShowRewardAD(Action? action, Action? failure)
    {
        if (GameObject.Find(GUID) is null)
        {
            var go = new GameObject(GUID);
            go.AddComponent<RewardManager>();
            DontDestroyOnLoad(go);
        }
        currentAction = action;
        ADManager.Instance.ShowRewardAD(GUID, nameof(GetReward), null, failure);
    }

    public void GetReward() => GetRewardGlobal();

    public static void GetRewardGlobal()
    {
        // Cleared before the call, so a repeated message rewards nothing and an action that
        // requests another ad keeps its new entry.
        var action = currentAction;
        currentAction = null;
        action?.Invoke();
    }
}
