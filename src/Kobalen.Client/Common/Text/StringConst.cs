/*
 * Serves start-up texts from tables compiled into the client, so a lookup needs neither a bundle
 * nor LanguageService. The one-argument GetText takes the variant from LanguageMgr.Instance, which
 * creates that manager from the client configuration on first use, and hands over to the
 * two-argument GetText, which picks a table and then an id. Callers that already know their
 * variant can use the second overload and leave the manager out of it. Texts come back as stored,
 * with placeholders such as {0} still in them, so the caller has to format them. The class keeps
 * no record of the language, so a change in LanguageMgr shows at the next GetText(id), while
 * strings already fetched stay as they were.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// The 25 texts the client shows before any bundle is loaded, per language variant; a variant without a
/// table uses English.
/// </summary>
public static class StringConst
{
    /// <summary>
    /// Must be a key of LanguageDict, because GetText indexes the dictionary with it directly and a
    /// missing key would raise KeyNotFoundException. It differs from the fallback in LanguageMgr:
    /// with no current language, LanguageMgr.Variant gives "bt2", which has a table here, so the
    /// texts are then Chinese and this constant plays no part.
    /// </summary>
    public const string FallbackVariant = "en";
    /// <summary>
    /// A composite format whose {0} receives the variant that was asked for, not the fallback used
    /// in its place, so the log shows which table is missing.
    /// </summary>
    public const string MissingVariantMessage = "找不到语言配置：{0}";
    /// <summary>
    /// Shared value of id 209 in every table but "kr", which holds its own Korean spelling as a
    /// literal. A change here therefore does not reach the Korean text, which has to be edited
    /// separately.
    /// </summary>
    private const string SocialNetwork = "Facebook";

    /// <summary>
    /// Maps variant to id to text, and is built once when the class is first initialised. Outer
    /// keys must match the Variant strings of LanguageMgr.Configs exactly, since the comparison is
    /// case-sensitive. Of the nine variants there, "cn" has no table here, so choosing
    /// ChineseSimplified shows English. Each table holds the same ids: 101 to 111, 201 to 210 and
    /// 301 to 304, which makes 11 + 10 + 4 = 25. Add a new id to all eight tables, because a gap is
    /// not filled from English.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Dictionary<int, string>> LanguageDict = new Dictionary<string, Dictionary<int, string>>
    {
        ["bt2"] = new()
        {
            [101] = "客户端版本号不匹配或者找不到渠道号:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "当前无网络，请检查您的网络设置！",
            [103] = "加载服务器列表失败，请重新尝试!",
            [104] = "连接服务器中...",
            [105] = "加载{0}失败，请重新尝试!",
            [106] = "确定",
            [107] = "取消",
            [108] = "不能更新资源,是否重试?",
            [109] = "清除缓存",
            [110] = "是否清除本地缓存??",
            [111] = "无法下载到必要的资源文件，请在更好的网络环境下重试",
            [201] = "更新资源文件...",
            [202] = "更新配置文件({0})",
            [203] = "首次进入游戏需生成本地缓存，将消耗一定时间，请耐心等待...",
            [204] = "获取差异文件列表...",
            [205] = "加载资源中...",
            [206] = "首次进入游戏,资源解压中,此过程不消耗流量,请耐心等待...",
            [207] = "数据加载中...",
            [208] = "加载文件失败,请尝试重新下载客户端!",
            [209] = SocialNetwork,
            [210] = "其他下载方式",
            [301] = "检测到 {0:0.00}MB 补丁更新\n请在WIFI环境下载!",
            [302] = "强制更新公告",
            [303] = "您的客户端版本太旧了,请更新最新版本!\n当前客户端版本号[{0}],服务器版本号[{1}-{2}]",
            [304] = "前往更新",
        },
        ["en"] = new()
        {
            [101] = "The client version number does not match or the channel number is not found:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "No Internet connection! Please check your network settings.",
            [103] = "Failed to load the server list. Please try again!",
            [104] = "Connecting...",
            [105] = "Failed to load {0}. Please try again!",
            [106] = "CONFIRM",
            [107] = "CANCEL",
            [108] = "Can't update, try again please?",
            [109] = "Clear Cache",
            [110] = "Clear local cache or not?",
            [111] = "Unable to download the necessary resource files, please try again in a better network environment.",
            [201] = "Updating resource file...",
            [202] = "Updating configuration file ({0})",
            [203] = "The first time you enter the game you need to generate a local cache, it will take some time, please be patient.",
            [204] = "Get the difference file list...",
            [205] = "Loading...",
            [206] = "First time entering game, unzipping files, this process will take a while, please be patient...",
            [207] = "Loading data...",
            [208] = "Loading file failed, please try to download client again.",
            [209] = SocialNetwork,
            [210] = "Other\nDownloads",
            [301] = "{0:0.00}MB file need to be updated\nplease make sure to have WIFI",
            [302] = "Mandatory update notification",
            [303] = "The current version is out of date, please update the newest version.\nCurrent client version [{0}],server version [{1}-{2}]",
            [304] = "UPDATE",
        },
        ["tw"] = new()
        {
            [101] = "用戶端版本號不匹配或者找不到渠道號:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "當前無網路，請檢查您的網路設定！",
            [103] = "載入伺服器列表失敗，請重新嘗試!",
            [104] = "連接伺服器中...",
            [105] = "載入{0}失敗，請重新嘗試!",
            [106] = "確定",
            [107] = "取消",
            [108] = "不能更新資源,是否重試?",
            [109] = "清除快取",
            [110] = "是否清除本地快取??",
            [111] = "無法下載到必要的資源檔案，請在更好的網路環境下重試",
            [201] = "更新資源檔案...",
            [202] = "更新設定檔({0})",
            [203] = "首次進入遊戲需產生本地快取，將消耗一定時間，請耐心等待...",
            [204] = "取得差異檔案列表...",
            [205] = "載入資源中...",
            [206] = "首次進入遊戲,資源解壓中,此過程不消耗流量,請耐心等待...",
            [207] = "資料載入中...",
            [208] = "載入檔案失敗,請嘗試重新下載用戶端!",
            [209] = SocialNetwork,
            [210] = "其他下載方式",
            [301] = "偵測到 {0:0.00}MB 更新檔\n請在WIFI環境下載!",
            [302] = "強制更新公告",
            [303] = "您的用戶端版本太舊了,請更新最新版本!\n當前用戶端版本號[{0}],伺服器版本號[{1}-{2}]",
            [304] = "前往更新",
        },
        ["kr"] = new()
        {
            [101] = "클라이언트 버전이 일치하지 않거나 채널 번호를 찾을 수 없습니다:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "인터넷에 연결되어 있지 않습니다! 네트워크 설정을 확인해 주세요.",
            [103] = "서버 목록을 불러오지 못했습니다. 다시 시도해 주세요!",
            [104] = "연결 중...",
            [105] = "{0}을(를) 불러오지 못했습니다. 다시 시도해 주세요!",
            [106] = "확인",
            [107] = "취소",
            [108] = "업데이트할 수 없습니다. 다시 시도하시겠습니까?",
            [109] = "캐시 삭제",
            [110] = "로컬 캐시를 삭제하시겠습니까?",
            [111] = "필요한 리소스 파일을 다운로드할 수 없습니다. 더 좋은 네트워크 환경에서 다시 시도해 주세요.",
            [201] = "리소스 파일 업데이트 중...",
            [202] = "설정 파일 업데이트 중 ({0})",
            [203] = "처음 게임에 들어가면 로컬 캐시를 생성해야 하며 시간이 걸립니다. 잠시만 기다려 주세요.",
            [204] = "변경 파일 목록을 가져오는 중...",
            [205] = "로딩 중...",
            [206] = "처음 게임에 들어가 파일 압축을 푸는 중입니다. 시간이 걸리니 잠시만 기다려 주세요...",
            [207] = "데이터 로딩 중...",
            [208] = "파일을 불러오지 못했습니다. 클라이언트를 다시 다운로드해 주세요.",
            [209] = "페이스북",
            [210] = "다른\n다운로드",
            [301] = "{0:0.00}MB 파일을 업데이트해야 합니다\nWIFI 환경인지 확인해 주세요",
            [302] = "필수 업데이트 안내",
            [303] = "현재 버전이 오래되었습니다. 최신 버전으로 업데이트해 주세요.\n현재 클라이언트 버전 [{0}],서버 버전 [{1}-{2}]",
            [304] = "업데이트",
        },
        ["de"] = new()
        {
            [101] = "Die Versionsnummer des Clients stimmt nicht überein oder die Kanalnummer wurde nicht gefunden:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "Keine Internetverbindung! Bitte überprüfe deine Netzwerkeinstellungen.",
            [103] = "Die Serverliste konnte nicht geladen werden. Bitte versuche es erneut!",
            [104] = "Verbinde...",
            [105] = "{0} konnte nicht geladen werden. Bitte versuche es erneut!",
            [106] = "BESTÄTIGEN",
            [107] = "ABBRECHEN",
            [108] = "Aktualisierung fehlgeschlagen. Erneut versuchen?",
            [109] = "Cache leeren",
            [110] = "Lokalen Cache leeren?",
            [111] = "Die nötigen Ressourcendateien konnten nicht heruntergeladen werden. Bitte versuche es mit einer besseren Netzwerkverbindung erneut.",
            [201] = "Ressourcendateien werden aktualisiert...",
            [202] = "Konfigurationsdatei wird aktualisiert ({0})",
            [203] = "Beim ersten Spielstart wird ein lokaler Cache erstellt. Das dauert etwas, bitte habe Geduld.",
            [204] = "Liste der geänderten Dateien wird abgerufen...",
            [205] = "Lädt...",
            [206] = "Erster Spielstart, Dateien werden entpackt. Das dauert eine Weile, bitte habe Geduld...",
            [207] = "Daten werden geladen...",
            [208] = "Datei konnte nicht geladen werden. Bitte lade den Client erneut herunter.",
            [209] = SocialNetwork,
            [210] = "Andere\nDownloads",
            [301] = "{0:0.00}MB müssen aktualisiert werden\nbitte stelle eine WLAN-Verbindung sicher",
            [302] = "Hinweis zum Pflicht-Update",
            [303] = "Die aktuelle Version ist veraltet, bitte aktualisiere auf die neueste Version.\nAktuelle Client-Version [{0}],Server-Version [{1}-{2}]",
            [304] = "AKTUALISIEREN",
        },
        ["th"] = new()
        {
            [101] = "หมายเลขเวอร์ชันของไคลเอนต์ไม่ตรงกันหรือไม่พบหมายเลขช่องทาง:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "ไม่มีการเชื่อมต่ออินเทอร์เน็ต! โปรดตรวจสอบการตั้งค่าเครือข่าย",
            [103] = "โหลดรายชื่อเซิร์ฟเวอร์ไม่สำเร็จ โปรดลองอีกครั้ง!",
            [104] = "กำลังเชื่อมต่อ...",
            [105] = "โหลด {0} ไม่สำเร็จ โปรดลองอีกครั้ง!",
            [106] = "ยืนยัน",
            [107] = "ยกเลิก",
            [108] = "อัปเดตไม่ได้ ลองอีกครั้งหรือไม่?",
            [109] = "ล้างแคช",
            [110] = "ล้างแคชในเครื่องหรือไม่?",
            [111] = "ไม่สามารถดาวน์โหลดไฟล์ทรัพยากรที่จำเป็นได้ โปรดลองอีกครั้งในเครือข่ายที่ดีกว่านี้",
            [201] = "กำลังอัปเดตไฟล์ทรัพยากร...",
            [202] = "กำลังอัปเดตไฟล์การตั้งค่า ({0})",
            [203] = "การเข้าเกมครั้งแรกต้องสร้างแคชในเครื่อง ซึ่งใช้เวลาสักครู่ โปรดรอสักครู่",
            [204] = "กำลังรับรายการไฟล์ที่เปลี่ยนแปลง...",
            [205] = "กำลังโหลด...",
            [206] = "เข้าเกมครั้งแรก กำลังแตกไฟล์ ขั้นตอนนี้ใช้เวลาสักครู่ โปรดรอสักครู่...",
            [207] = "กำลังโหลดข้อมูล...",
            [208] = "โหลดไฟล์ไม่สำเร็จ โปรดลองดาวน์โหลดไคลเอนต์ใหม่",
            [209] = SocialNetwork,
            [210] = "ดาวน์โหลด\nอื่นๆ",
            [301] = "ต้องอัปเดตไฟล์ {0:0.00}MB\nโปรดตรวจสอบว่าเชื่อมต่อ WIFI อยู่",
            [302] = "ประกาศการอัปเดตที่จำเป็น",
            [303] = "เวอร์ชันปัจจุบันล้าสมัย โปรดอัปเดตเป็นเวอร์ชันล่าสุด\nเวอร์ชันไคลเอนต์ปัจจุบัน [{0}],เวอร์ชันเซิร์ฟเวอร์ [{1}-{2}]",
            [304] = "อัปเดต",
        },
        ["fr"] = new()
        {
            [101] = "Le numéro de version du client ne correspond pas ou le numéro de canal est introuvable :\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "Pas de connexion Internet ! Veuillez vérifier vos paramètres réseau.",
            [103] = "Échec du chargement de la liste des serveurs. Veuillez réessayer !",
            [104] = "Connexion...",
            [105] = "Échec du chargement de {0}. Veuillez réessayer !",
            [106] = "CONFIRMER",
            [107] = "ANNULER",
            [108] = "Mise à jour impossible, réessayer ?",
            [109] = "Vider le cache",
            [110] = "Vider le cache local ?",
            [111] = "Impossible de télécharger les fichiers de ressources nécessaires, veuillez réessayer avec une meilleure connexion réseau.",
            [201] = "Mise à jour des fichiers de ressources...",
            [202] = "Mise à jour du fichier de configuration ({0})",
            [203] = "Lors de votre première connexion, un cache local doit être créé. Cela prendra un peu de temps, veuillez patienter.",
            [204] = "Récupération de la liste des fichiers modifiés...",
            [205] = "Chargement...",
            [206] = "Première connexion, décompression des fichiers. Cette étape prend un moment, veuillez patienter...",
            [207] = "Chargement des données...",
            [208] = "Échec du chargement du fichier, veuillez télécharger à nouveau le client.",
            [209] = SocialNetwork,
            [210] = "Autres\ntéléchargements",
            [301] = "{0:0.00}MB de fichiers à mettre à jour\nassurez-vous d'être connecté en WIFI",
            [302] = "Avis de mise à jour obligatoire",
            [303] = "La version actuelle est obsolète, veuillez installer la dernière version.\nVersion actuelle du client [{0}],version du serveur [{1}-{2}]",
            [304] = "METTRE À JOUR",
        },
        ["vi"] = new()
        {
            [101] = "Số phiên bản máy khách không khớp hoặc không tìm thấy số kênh:\n Url[{0}]\nClient.version[{1}],Channel[{2}]",
            [102] = "Không có kết nối Internet! Vui lòng kiểm tra cài đặt mạng.",
            [103] = "Tải danh sách máy chủ thất bại. Vui lòng thử lại!",
            [104] = "Đang kết nối...",
            [105] = "Tải {0} thất bại. Vui lòng thử lại!",
            [106] = "XÁC NHẬN",
            [107] = "HỦY",
            [108] = "Không thể cập nhật, thử lại chứ?",
            [109] = "Xóa bộ nhớ đệm",
            [110] = "Xóa bộ nhớ đệm cục bộ?",
            [111] = "Không thể tải các tệp tài nguyên cần thiết, vui lòng thử lại trong môi trường mạng tốt hơn.",
            [201] = "Đang cập nhật tệp tài nguyên...",
            [202] = "Đang cập nhật tệp cấu hình ({0})",
            [203] = "Lần đầu vào trò chơi cần tạo bộ nhớ đệm cục bộ, việc này sẽ mất một lúc, vui lòng kiên nhẫn.",
            [204] = "Đang lấy danh sách tệp thay đổi...",
            [205] = "Đang tải...",
            [206] = "Lần đầu vào trò chơi, đang giải nén tệp, quá trình này sẽ mất một lúc, vui lòng kiên nhẫn...",
            [207] = "Đang tải dữ liệu...",
            [208] = "Tải tệp thất bại, vui lòng thử tải lại máy khách.",
            [209] = SocialNetwork,
            [210] = "Tải xuống\nkhác",
            [301] = "Cần cập nhật {0:0.00}MB tệp\nvui lòng đảm bảo đang dùng WIFI",
            [302] = "Thông báo cập nhật bắt buộc",
            [303] = "Phiên bản hiện tại đã cũ, vui lòng cập nhật phiên bản mới nhất.\nPhiên bản máy khách hiện tại [{0}],phiên bản máy chủ [{1}-{2}]",
            [304] = "CẬP NHẬT",
        },
    };

    /// <summary>Always none: there is no list of language types.</summary>
    public static List<string>? CSLanguageTypeList => null;

    /// <summary>The text of the id in the current variant (English, with a warning, for a variant without texts); none for an unknown id.</summary>
    public static string? GetText(int id) => GetText(id, LanguageMgr.Instance.Variant);

    /// <summary>
    /// Looks the text up in two steps, first the table by variant and then the text by id, and only
    /// the first step has a fallback. For example, (106, "de") finds the German table and gives
    /// "BESTÄTIGEN", while (106, "cn") finds no table, logs a warning and gives the English
    /// "CONFIRM". The result is the raw format: id 301 contains {0:0.00}, so a caller passing
    /// 12.3456 to string.Format gets the number rounded to two decimals, 12.35 in a culture with a
    /// decimal point. Placeholder numbers and their meaning must therefore agree across the tables,
    /// as one caller supplies the same arguments for every language.
    /// </summary>
    public static string? GetText(int id, string variant)
    {
        // A miss leaves texts null, so the branch below has to assign it before the id lookup. The
        // variant itself must not be null, because the dictionary raises ArgumentNullException for
        // a null key; an empty or unknown string is merely a miss.
        if (!LanguageDict.TryGetValue(variant, out var texts))
        {
            // Logged on every lookup that misses, not once per variant, so a screen that fetches
            // five texts under "cn" writes five warnings. The lookup carries on afterwards, and
            // the caller gets no sign of the substitution other than the language of the text.
            Debug.LogWarning(string.Format(MissingVariantMessage, variant));
            // Replaces the table for this call only. Nothing is stored under the missing variant
            // and LanguageMgr keeps its current language, so the next call with that variant takes
            // this branch again.
            texts = LanguageDict[FallbackVariant];
        }
        // An id absent from the chosen table gives null without a warning and without a second try
        // in the English table. For example, id 112 gives null in every variant, as the first
        // group ends at 111. Callers must check for null before they use the result as a format,
        // since string.Format raises ArgumentNullException for a null format.
        return texts.GetValueOrDefault(id);
    }

    /// <summary>
    /// The body is empty, so a call reads no file and changes no state. CSLanguageTypeList is null
    /// both before and after it, and callers cannot rely on this method to fill that list.
    /// </summary>
    public static void ReadCSLanguageType()
    {
    }

    /// <summary>
    /// The argument is ignored and nothing is written, so any value, null included, is accepted
    /// without effect. The language that GetText(id) uses is not touched either; that changes
    /// through LanguageMgr, by SetSavedLanguage or SetSupport.
    /// </summary>
    public static void SaveCSLanguageTypeToFile(string type)
    {
    }
}
