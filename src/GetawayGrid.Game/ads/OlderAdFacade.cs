using com.korvane.ad;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Ads;

/// <summary>
/// The older ad facade: scene buttons wired straight to the bridge's calls, a test purse that
/// counts up, and a pair of buttons that stand in for each other when the reward button goes.
/// No scene of the game uses it; it stays for scenes that were made with it.
/// </summary>
public sealed class ADManager : Component
{
    public GameObject? playvideo, playinsvideo, banner, Activation;
    public Text? money;
    private int num;
    private Button? Playvideo;

    public override void Start()
    {
        KorvaneAds.getInstance().setlistener();
        KorvaneAds.getInstance().init();
        Playvideo = playvideo?.GetComponent<Button>();
        Playvideo?.onClick.AddListener(Video);
        playinsvideo?.GetComponent<Button>()?.onClick.AddListener(InsVideo);
        banner?.GetComponent<Button>()?.onClick.AddListener(showBanner);
        Activation?.GetComponent<Button>()?.onClick.AddListener(ActivationButton);
        Activation?.SetActive(false);
    }

    private void Video() => KorvaneAds.getInstance().videoAds();

    private void showBanner() => KorvaneAds.getInstance().BannerAds();

    private void MoreGame() => KorvaneAds.getInstance().ShowMoreGame();

    private void InsVideo() => KorvaneAds.getInstance().interstitialAds();

    public void Increasemoney()
    {
        num += 100;
        if (money != null) money.text = "Gold:" + num;
    }

    public void DisableButton()
    {
        playvideo?.SetActive(false);
        Activation?.SetActive(true);
    }

    public void ActivationButton()
    {
        playvideo?.SetActive(true);
        Activation?.SetActive(false);
    }
}
