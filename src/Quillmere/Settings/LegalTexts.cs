namespace Quillmere.Settings;

/// <summary>
/// The user agreement and the privacy policy. They are fixed Chinese texts, not table texts, so
/// they read the same whatever the interface language. Lines end in CR LF; an empty line
/// separates paragraphs. Every statement has to stay true of this desktop game: it keeps its save
/// on the player's own computer, keeps its own messages in a bounded local log without personal
/// data, sends nothing anywhere and only simulates its ads.
/// </summary>
public static class LegalTexts
{
    public const string Maker = "Quillmere 团队";
    public const string ContactEmail = "privacy@quillmere.invalid";
    public const string EnginePrivacyLink = "https://quillmere.invalid/engine-privacy";
    public const string LineBreak = "\r\n";

    /// <summary>The log file the policy describes; the window's log writer keeps to both figures.</summary>
    public const string LogFileName = "quillmere.log";
    public const int LogFileKiB = 256;

    private static readonly string[] UserAgreementLines =
    [
        "用户协议",
        "",
        "欢迎使用 Quillmere！" + Maker + "（以下简称“我们”）依据本协议向您提供 Quillmere 游戏服务（以下简称“本服务”）。本协议是您与我们之间的约定，对双方均具有约束力。请您在使用本服务前仔细阅读本协议；您开始使用本服务，即表示您已阅读并同意本协议的全部内容。",
        "",
        "一、本服务的功能",
        "本服务是一款在电脑上运行的虚拟宠物游戏，仅供游戏和娱乐使用。您可以领养小狗，照顾它的饱腹值、水分值和快乐值，收集骨头和罐头，为它更换场景。",
        "游戏中的骨头、罐头和物品只能在游戏中使用，没有现实价值，不能兑换现金或实物。",
        "",
        "二、责任范围及限制",
        "您通过本服务获得的一切结果，包括游戏中的奖励、提示和小狗的状态，仅供参考和娱乐；如与官方发布的信息不一致，以官方发布的信息为准。",
        "本服务中的视频广告是游戏自己模拟的演示画面，不连接任何真实的广告网络；本服务不提供任何真实付款。",
        "我们会尽力让本服务正常运行，但不保证本服务不会中断或没有错误。因不可抗力或您的设备原因造成的损失，我们不承担责任，法律另有规定的除外。",
        "",
        "三、隐私保护",
        "我们重视保护您的个人隐私。我们如何对待与您有关的信息，请见《隐私政策》。简单来说：本服务只把游戏进度和运行日志保存在您自己的电脑上，不会把任何信息发送到任何地方。",
        "",
        "四、其他条款",
        "4.1 本协议各条款的标题仅为方便阅读而设，不具有实际含义，不能作为解释本协议条款含义的依据。",
        "4.2 本协议的任何条款无论因何种原因全部或部分无效或不具可执行性，其余条款仍然有效，对双方具有约束力。",
    ];

    private static readonly string[] PrivacyPolicyLines =
    [
        "隐私政策",
        "更新日期：2023/11/27",
        "生效日期：2023/11/27",
        "",
        "导言",
        "Quillmere 是一款由 " + Maker + "（以下简称“我们”）提供的游戏产品。",
        "本隐私政策说明您使用 Quillmere 时我们如何对待与您有关的信息：我们收集什么、如何存储和保护、如何使用和共享，以及您享有的权利。",
        "您继续使用 Quillmere，即表示您同意本隐私政策的内容。",
        "如您对本隐私政策有任何疑问，请发送电子邮件至：" + ContactEmail,
        "",
        "1. 我们收集的信息",
        "日志信息：本游戏不读取设备标识符，也不记录您的设备信息、浏览信息或点击信息。游戏会把自己的运行消息（例如开始运行时的进度和出错信息）记在您电脑上的一个本地日志文件（" + LogFileName + "）中，以便您在向我们说明问题时查看和提供。日志文件的大小有上限：每个文件最多 " + LogFileKiB + " KiB，写满后改名为 " + LogFileName + ".1 并替换之前的一份，因此最多只保留 2 个文件。日志中不含任何个人信息（您的用户文件夹写作“~”），也不会发送给我们或任何其他人。",
        "游戏进度：为了让您下次继续游戏，游戏会在您的电脑上保存骨头和罐头的数量、小狗的品种和状态、界面语言、声音开关和最后一次离开游戏的时间。这些信息不会离开您的电脑。",
        "第三方 SDK：",
        "SDK名称：游戏引擎",
        "使用场景：框架",
        "可能收集的个人信息类型：无。游戏引擎只在您的电脑上读取运行游戏所需的系统语言、窗口大小和当前时间，不收集设备型号、系统名称和版本、MAC 地址、IMEI、Android ID、摄像头、已安装应用列表、任务列表、网络状态或传感器列表，也不发送任何信息。",
        "提供方：游戏引擎的开发者",
        "隐私政策链接：" + EnginePrivacyLink,
        "",
        "2. 信息的存储",
        "2.1 信息存储的方式和期限",
        "游戏进度以一个存档文件（prefs.json，另有一份备份 prefs.json.bak）保存在您电脑的本地存储中；运行日志（" + LogFileName + "，以及之前的一份 " + LogFileName + ".1）保存在您电脑的本地状态文件夹中，大小有上限，旧的内容会自动替换。我们没有数据库，也没有服务器日志。这些信息只保存到您不再需要为止：删除存档文件和日志文件，即可随时清除全部信息。",
        "2.2 信息存储的地域",
        "信息只保存在您自己的电脑上，不会传输到其他任何国家或地区，不存在跨境传输。",
        "2.3 产品或服务停止运营时的通知",
        "如本游戏停止运营，我们会提前通过版本更新说明通知您。我们不持有您的任何信息，因此没有需要我们删除或匿名化的信息；保存在您电脑上的存档由您自行决定保留或删除。",
        "",
        "3. 信息安全",
        "游戏进度不经过网络，不会在传输中泄露。保存时，游戏先写入临时文件再替换旧文件，并保留上一份完好的备份，以免进度丢失。存档文件没有加密，请保护好您的电脑账户。请您理解，任何安全措施都无法做到绝对安全。",
        "",
        "4. 我们如何使用信息",
        "（1）提供服务：读取您电脑上的存档，让您继续上次的游戏。",
        "（2）身份验证、客户服务、安全防范和存档备份：本游戏没有账号，无需身份验证；您写信给我们时，我们只用您的来信回复您；存档的备份只用于在文件损坏时恢复您的进度。",
        "（3）设计服务：我们根据玩家主动发来的意见改进游戏，游戏本身不收集使用数据。",
        "（4）个性化：游戏按系统语言或您在设置中选择的语言显示文字。",
        "（5）更相关的广告：游戏中的广告是模拟的演示画面，不根据任何信息挑选或推送。",
        "（6）评估广告和推广效果：游戏不统计、也不上报广告的观看情况。",
        "（7）软件认证与升级：游戏不会联网检查或下载更新，新版本由您自行获取和安装。",
        "（8）调查：我们可能邀请您参加问卷调查，是否参加完全由您决定；游戏不会自动收集任何调查信息。",
        "",
        "5. 信息共享",
        "我们不会主动与任何公司、组织或个人共享您的信息。",
        "游戏中的广告由游戏自己模拟，没有真实的广告合作方，因此我们不会为投放或评估广告与任何广告合作方共享信息，包括无法识别您身份的信息。",
        "未经您的同意，我们不会公开披露您的信息。",
        "如发生合并、收购或转让，接手本游戏的一方须继续遵守本隐私政策；由于我们不持有您的信息，不会因此转移您的任何信息。",
        "以下情形中，依照法律法规，共享、转让或公开披露信息无需事先征得您的同意：",
        "（1）与国家安全、国防安全直接相关的；",
        "（2）与公共安全、公共卫生、重大公共利益直接相关的；",
        "（3）与犯罪侦查、起诉、审判和判决执行等直接相关的；",
        "（4）出于维护您或他人的生命、财产等重大合法权益但又很难得到您本人同意的；",
        "（5）您自行向社会公众公开的信息；",
        "（6）从合法公开披露的信息中收集的信息，如合法的新闻报道、政府信息公开等渠道。",
        "",
        "6. 您的权利",
        "访问：您可以随时在游戏中查看自己的进度，也可以用任何文本编辑器打开存档文件和日志文件查看。",
        "删除：删除存档文件及其备份，即可删除全部游戏进度；日志文件也可以随时删除，游戏下次运行时会重新开始记录。",
        "更正：游戏进度由游戏自动维护；界面语言可以随时在设置中更改。",
        "撤回同意：您可以随时停止使用并卸载本游戏，并删除存档文件。",
        "投诉：如您对我们对待信息的方式有意见或投诉，请发送电子邮件至 " + ContactEmail + "，我们会尽快答复。",
        "",
        "7. 变更",
        "我们可能适时修订本隐私政策。修订后的政策会随游戏的版本更新一同发布，并同时更新本政策开头的更新日期。",
        "",
        "8. 未成年人保护",
        "如您是未满十八周岁的未成年人，请在父母或其他监护人的陪同和指导下阅读本政策并使用本游戏。",
    ];

    /// <summary>Shown when <see cref="PUB.TKType"/> is 1.</summary>
    public static readonly string UserAgreement = string.Join(LineBreak, UserAgreementLines);

    /// <summary>Shown when <see cref="PUB.TKType"/> is 2.</summary>
    public static readonly string PrivacyPolicy = string.Join(LineBreak, PrivacyPolicyLines);

    /// <summary>A generous height for the text wrapped to a width (see <see cref="TextEstimate"/>).</summary>
    public static float EstimateHeight(string text, float width, float fontSize) => TextEstimate.Height(text, width, fontSize);
}
