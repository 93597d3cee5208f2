namespace Quillmere.Settings;

/// <summary>
/// The two text buttons that open the legal texts, shared by the consent panel and the settings
/// panel: each sets which text the terms panel shows (<see cref="PUB.TKType"/>, 1 the user
/// agreement, 2 the privacy policy) and opens it over the screen.
/// </summary>
public static class TermsButtons
{
    public const int UserAgreement = 1;
    public const int PrivacyPolicy = 2;

    public static void Bind(Button? userAgreement, Button? privacyPolicy)
    {
        userAgreement?.onClick.AddListener(static () => Open(UserAgreement));
        privacyPolicy?.onClick.AddListener(static () => Open(PrivacyPolicy));
    }

    private static void Open(int type)
    {
        PUB.TKType = type;
        SceneManager.LoadScene("TiaoKuan", LoadSceneMode.Additive);
    }
}
