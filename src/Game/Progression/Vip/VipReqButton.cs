using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// The lock over a control only VIP players may use: it takes itself away once the player is VIP (checked when
/// shown and every few seconds after), and until then a tap opens the pass's offer with the lock's reason.
/// </summary>
public class VipReqButton : Component
{
    public VipPassOffer.Requirement requirement;

    /// <summary>Shown once the player is VIP; optional.</summary>
    public SceneObject? setToActiveIfHasVIP;
    public float lastCheckTime;
    public float secBetween = 3f;

    protected override void OnEnable()
    {
        lastCheckTime = (float)Time.Elapsed;
        CheckForVip();
    }

    protected override void OnFixedUpdate()
    {
        float now = (float)Time.Elapsed;
        if (now - lastCheckTime > secBetween)
        {
            lastCheckTime = now;
            CheckForVip();
        }
    }

    public void CheckForVip()
    {
        var player = PlayerJSON.Instance;

        // Without a name there are no colours to lock.
        if (requirement == VipPassOffer.Requirement.UsernameColors && string.IsNullOrEmpty(player.username))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        if (!player.IsVip())
        {
            return;
        }

        setToActiveIfHasVIP?.SetActive(true);
        SceneObject.Destroy(SceneObject);
    }

    public void OnClick()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        ShowVipOffer();
    }

    public void ShowVipOffer() => VipPassOffer.Setup(requirement, null);
}
