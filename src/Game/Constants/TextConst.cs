/*
 * Holds the texts that differ by language as three static strings, filled from one table method
 * per language. InitLanguage reads the device language, its overload picks a table with a switch,
 * and the chosen method overwrites all three strings. Until one has run the strings are empty, so
 * the selection has to come before the first text is read. Nothing announces a change: code that
 * already copied a string keeps the old language until it reads the property again. A new language
 * needs both a table method and a case in the switch.
 */
using MapleLane.Engine;
using MapleLane.Engine.Platform;

namespace MapleLane.Game.Constants;

/// <summary>
/// The localised texts, chosen once at start-up from the device language. Italian has a table but is never
/// selected: an Italian device reads English.
/// </summary>
public static class TextConst
{
    /// <summary>Prompt of the age check in front of the cross-promotion list.</summary>
    public static string TEXT_3 { get; private set; } = "";

    /// <summary>The note under the age check's prompt.</summary>
    public static string TEXT_4 { get; private set; } = "";

    /// <summary>Toast shown when a rewarded video starts.</summary>
    public static string TEXT_8 { get; private set; } = "";

    /// <summary>
    /// Needs a current engine context, because the language comes from that context's system
    /// information service. The choice itself is left to the overload, which can be called directly
    /// to force a language whatever the device says.
    /// </summary>
    public static void InitLanguage() => InitLanguage(EngineContext.Current.Services.SystemInfo.Language);

    /// <summary>
    /// Runs exactly one table method for any value. A language without a case does not throw but
    /// falls to the default, so after this call none of the three texts is empty.
    /// </summary>
    public static void InitLanguage(SystemLanguage language)
    {
        switch (language)
        {
            // Chinese with no script named shares the simplified table through the stacked labels;
            // only ChineseTraditional leads to the traditional one.
            case SystemLanguage.Chinese:
            case SystemLanguage.ChineseSimplified: InitChineseSimplified(); break;
            case SystemLanguage.ChineseTraditional: InitChineseTraditional(); break;
            case SystemLanguage.Danish: InitDanish(); break;
            case SystemLanguage.Dutch: InitDutch(); break;
            case SystemLanguage.Finnish: InitFinnish(); break;
            case SystemLanguage.French: InitFrench(); break;
            case SystemLanguage.German: InitGerman(); break;
            case SystemLanguage.Indonesian: InitIndonesian(); break;
            case SystemLanguage.Japanese: InitJapanese(); break;
            case SystemLanguage.Korean: InitKorean(); break;
            case SystemLanguage.Portuguese: InitPortuguese(); break;
            case SystemLanguage.Russian: InitRussian(); break;
            case SystemLanguage.Spanish: InitSpanish(); break;
            case SystemLanguage.Swedish: InitSwedish(); break;
            case SystemLanguage.Turkish: InitTurkish(); break;
            // English has no case of its own: it arrives here together with the languages that
            // have no case.
            default: InitEnglish(); break;
        }
    }

    /// <summary>
    /// Sets all three texts, as each table method below does. A method that left one out would
    /// leave that text in the language chosen before, or empty on the first call.
    /// </summary>
    public static void InitChineseSimplified()
    {
        TEXT_3 = "请输入你的出生年份以继续";
        TEXT_4 = "该信息仅用于年龄验证并不会被存储";
        TEXT_8 = "看完视频将获得 [去除广告] 一次";
    }

    public static void InitChineseTraditional()
    {
        TEXT_3 = "請輸入你的出生年份以繼續";
        TEXT_4 = "該信息僅用於年齡驗證並不會被存儲";
        TEXT_8 = "觀看此視頻為您 [移除廣告] 一次";
    }

    public static void InitDanish()
    {
        TEXT_3 = "Bekræft venligst dit fødselsår for at fortsætte";
        TEXT_4 = "Denne information bruges kun til aldersverificering og opbevares aldrig";
        TEXT_8 = "Se denne video for at [Fjerne Annoncen] én gang for dig";
    }

    public static void InitDutch()
    {
        TEXT_3 = "Kies je geboortejaar om verder te gaan";
        TEXT_4 = "De informatie wordt alleen gebruikt om je leeftijd te controleren en wordt niet opgeslagen";
        TEXT_8 = "Bekijk deze video om één keer [Advertentie te verwijderen]";
    }

    public static void InitFinnish()
    {
        TEXT_3 = "Jatka vahvistamalla syntymävuotesi";
        TEXT_4 = "Tätä tietoa käytetään ainoastaan iän varmistamiseen| eikä sitä tallenneta";
        TEXT_8 = "Hanki [Poista mainokset] kerran";
    }

    public static void InitFrench()
    {
        TEXT_3 = "Veuillez vérifier votre année de naissance pour continuer";
        TEXT_4 = "Cette information est uniquement utilisée pour la vérification de l'âge et elle n'est jamais stockée";
        TEXT_8 = "Regardez cette vidéo pour [supprimer la publicité] une fois pour vous";
    }

    public static void InitGerman()
    {
        TEXT_3 = "Bitte bestätigen sie ihr Geburtsjahr zum Fortfahren";
        TEXT_4 = "Diese Daten werden nur zur Verifikation genutzt und niemals gespeichert";
        TEXT_8 = "Sehen Sie sich dieses Video an, um einmal für Sie [Anzeige zu entfernen]";
    }

    public static void InitIndonesian()
    {
        TEXT_3 = "Mohon verifikasikan tahun kelahiran Anda untuk melanjutkan";
        TEXT_4 = "Informasi ini hanya digunakan untuk verifikasi usia dan tidak akan disimpan";
        TEXT_8 = "Tonton video ini untuk [Menghapus Iklan] sekali untuk Anda";
    }

    /// <summary>
    /// No case of the switch leads here, so within this class nothing brings these texts in; a
    /// direct call would.
    /// </summary>
    public static void InitItalian()
    {
        TEXT_3 = "Per continuare| verifica il tuo anno di nascita";
        TEXT_4 = "Questa informazione viene utilizzata solo per la verifica dell'età e non viene mai memorizzata";
        TEXT_8 = "Guarda questo video per [Rimuovere l'Annuncio] una volta per te";
    }

    public static void InitJapanese()
    {
        TEXT_3 = "続行するには、生まれたとしを にんしょうする必要があります";
        TEXT_4 = "この情報はねんれいにんしょう目的のみで使用され、保存されることはありません";
        // The offer stands in Japanese corner brackets, while the other tables use square ones.
        // The brackets are part of the string, so code that looked for "[" would not find it here.
        TEXT_8 = "このビデオを見て、あなたのために一度「広告を削除」してください";
    }

    public static void InitKorean()
    {
        TEXT_3 = "계속하려면 생년월일을 확인하십시오";
        TEXT_4 = "이 정보는 연령 확인에만 사용되며 저장되지 않습니다";
        TEXT_8 = "이 비디오를 시청하여 [광고 제거] 를 한 번만 하십시오";
    }

    public static void InitPortuguese()
    {
        TEXT_3 = "Favor verificar o seu ano de nascimento para continuar";
        TEXT_4 = "Esta informação é utilizada apenas para verificar a sua idade e nunca é guardada";
        TEXT_8 = "Veja este vídeo para [Remover Anúncio] uma vez para si";
    }

    public static void InitRussian()
    {
        TEXT_3 = "Для продолжения укажите свой год рождения";
        TEXT_4 = "Данная информация используется для проверки возраста и не сохраняется нами";
        TEXT_8 = "Посмотрите это видео, чтобы [удалить рекламу] один раз для вас";
    }

    public static void InitSpanish()
    {
        TEXT_3 = "Indica tu año de nacimiento para poder continuar";
        TEXT_4 = "Esta información es utilizada únicamente para comprobar la edad";
        TEXT_8 = "Vea este vídeo para [eliminar el anuncio] una vez para usted";
    }

    public static void InitSwedish()
    {
        TEXT_3 = "Vänligen bekräfta ditt födelseår för att fortsätta";
        TEXT_4 = "Denna uppgift används endast för åldersverifiering och lagras aldrig";
        TEXT_8 = "Titta på den här videon för att [ta bort annons] en gång åt dig";
    }

    public static void InitTurkish()
    {
        TEXT_3 = "Devam etmek için lütfen doğum tarihini gir";
        TEXT_4 = "Bu bilgi sadece yaş onayı için kullanılmaktadır ve asla kaydedilmez";
        TEXT_8 = "Sizin için [reklamı kaldırmak] için bu videoyu bir kez izleyin";
    }

    /// <summary>
    /// Acts as the fallback table. A text added to this class needs a value here above all, or
    /// devices whose language has no case would get an empty string.
    /// </summary>
    public static void InitEnglish()
    {
        TEXT_3 = "Please verify your year of birth to continue";
        TEXT_4 = "This information is only used for age verification and is never stored";
        TEXT_8 = "Watch this video to [Remove Ad] once for you";
    }
}
