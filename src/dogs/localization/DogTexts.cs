/*
 * Holds the translated texts in memory and turns them into one table per language. BuildTables
 * reads Rows column by column, with optional extra rows from the caller, while English reads just
 * the first column of a built-in row. The position of a language in Languages ties the two arrays
 * together, so each row needs a text at every one of those positions. The constants name ids
 * shared by the rows and their callers; the tutorial and loading rows spell their ids as literals.
 * English throws for an id that Rows lacks, including one supplied only through BuildTables.
 */
using Kestrel.Platform.Services;

namespace Kestrel.Dogs.Localization;

/// <summary>
/// The dog experience's texts in every language it ships: one row per text id, one column per
/// language in the order of <see cref="Languages"/>. English is the authored text and the default.
/// </summary>
public static class DogTexts
{
    /// <summary>
    /// The index of a language here is the index of its text in each row: German is 1, so
    /// tutorial.title gives "Triff die Hunde". English must stay first, because English(id) reads
    /// Texts[0] without consulting this array. A new language goes at the end, together with a
    /// ninth text in every row; inserting it in the middle of this list alone would shift each
    /// later language onto its neighbour's texts.
    /// </summary>
    public static readonly SystemLanguage[] Languages =
    [
        SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Spanish,
        SystemLanguage.Italian, SystemLanguage.Portuguese, SystemLanguage.Dutch, SystemLanguage.Russian,
    ];

    /// <summary>
    /// These ids are compile-time constants. A changed value reaches Rows by itself, but a place
    /// that repeats the id as a literal, or an assembly compiled earlier against it, keeps the old
    /// string, and English throws for such a stale id.
    /// </summary>
    public const string ScanTitle = "scan.title";
    public const string ScanBody = "scan.body";
    /// <summary>
    /// Its texts equal those of tutorial.2.title in all eight languages, yet the two are separate
    /// rows, so a new wording for one has to be copied to the other if they are to stay alike.
    /// </summary>
    public const string SelectTitle = "select.title";
    public const string ViewHint = "view.hint";
    public const string Rescan = "button.rescan";
    public const string InteractPrompt = "interact.prompt";
    /// <summary>
    /// Name and id differ here: a lookup by string needs "mode.interact", not a form of the
    /// constant's name.
    /// </summary>
    public const string ModePlay = "mode.interact";
    public const string ModePose = "mode.pose";
    public const string Dogs = "button.dogs";
    public const string Selfie = "button.selfie";
    public const string PoseHint = "pose.hint";
    public const string SelfieHint = "selfie.hint";
    public const string Back = "button.back";
    /// <summary>
    /// The text names both gestures, tap for a photo and hold for a video, so a change to the
    /// capture gestures means rewording it in every language.
    /// </summary>
    public const string CaptureHint = "capture.hint";
    public const string Share = "preview.share";
    public const string VideoError = "preview.video.error";

    /// <summary>Id, note for translators, then the texts in the order of <see cref="Languages"/>.</summary>
    public static readonly (string Id, string Context, string[] Texts)[] Rows =
    [
        ("tutorial.title", "title of the tutorial", ["Meet the dogs", "Triff die Hunde", "Rencontre les chiens", "Conoce a los perros", "Incontra i cani", "Conheça os cães", "Ontmoet de honden", "Знакомьтесь с собаками"]),
        ("tutorial.1.title", "tutorial page 1 heading", ["Scan the box", "Scanne die Box", "Scanne la boîte", "Escanea la caja", "Scansiona la scatola", "Escaneie a caixa", "Scan de doos", "Отсканируйте коробку"]),
        ("tutorial.1.body", "tutorial page 1 text", [
            "Point your camera at the picture on the box. Your dog appears on it.",
            "Richte die Kamera auf das Bild auf der Box. Dort erscheint dein Hund.",
            "Vise l’image sur la boîte avec ta caméra. Ton chien y apparaît.",
            "Apunta la cámara a la imagen de la caja. Tu perro aparecerá encima.",
            "Inquadra l’immagine sulla scatola. Il tuo cane apparirà lì.",
            "Aponte a câmera para a imagem da caixa. Seu cão aparece nela.",
            "Richt je camera op de afbeelding op de doos. Daar verschijnt je hond.",
            "Наведите камеру на картинку на коробке. На ней появится собака."]),
        ("tutorial.2.title", "tutorial page 2 heading", ["Choose your dog", "Wähle deinen Hund", "Choisis ton chien", "Elige tu perro", "Scegli il tuo cane", "Escolha seu cão", "Kies je hond", "Выберите собаку"]),
        ("tutorial.2.body", "tutorial page 2 text", [
            "Thirteen dogs are waiting. Tap one to bring it into your room.",
            "Dreizehn Hunde warten. Tippe einen an, um ihn in dein Zimmer zu holen.",
            "Treize chiens t’attendent. Touches-en un pour l’amener chez toi.",
            "Trece perros te esperan. Toca uno para traerlo a tu habitación.",
            "Tredici cani ti aspettano. Toccane uno per portarlo nella tua stanza.",
            "Treze cães estão esperando. Toque em um para trazê-lo ao seu quarto.",
            "Dertien honden wachten. Tik er een aan om hem naar je kamer te halen.",
            "Тринадцать собак ждут. Коснитесь одной, чтобы позвать её в комнату."]),
        ("tutorial.3.title", "tutorial page 3 heading", ["Play and pose", "Spielen und posen", "Joue et pose", "Juega y posa", "Gioca e metti in posa", "Brinque e pose", "Spelen en poseren", "Играйте и позируйте"]),
        ("tutorial.3.body", "tutorial page 3 text", [
            "Tap your dog to play. Switch to pose mode and take photos together.",
            "Tippe deinen Hund an, um zu spielen. Wechsle zum Posen und macht gemeinsam Fotos.",
            "Touche ton chien pour jouer. Passe en mode pose et prenez des photos ensemble.",
            "Toca a tu perro para jugar. Cambia al modo pose y haceos fotos juntos.",
            "Tocca il cane per giocare. Passa alla modalità posa e fate foto insieme.",
            "Toque no cão para brincar. Mude para o modo pose e tirem fotos juntos.",
            "Tik je hond aan om te spelen. Schakel naar poseren en maak samen foto’s.",
            "Коснитесь собаки, чтобы поиграть. Включите позы и фотографируйтесь вместе."]),
        ("tutorial.next", "button: next tutorial page", ["Next", "Weiter", "Suivant", "Siguiente", "Avanti", "Próximo", "Volgende", "Далее"]),
        ("loading.text", "while the AR session starts", ["Getting the camera ready...", "Kamera wird vorbereitet …", "Préparation de la caméra…", "Preparando la cámara…", "Preparazione della fotocamera…", "Preparando a câmera…", "Camera wordt klaargezet…", "Подготовка камеры…"]),
        (ScanTitle, "title of the scanning screen", ["Find the box", "Finde die Box", "Trouve la boîte", "Busca la caja", "Trova la scatola", "Encontre a caixa", "Zoek de doos", "Найдите коробку"]),
        (ScanBody, "how to scan the box", [
            "Point your camera at the picture on top of the box",
            "Richte die Kamera auf das Bild oben auf der Box",
            "Vise l’image sur le dessus de la boîte",
            "Apunta la cámara a la imagen de la tapa de la caja",
            "Inquadra l’immagine sopra la scatola",
            "Aponte a câmera para a imagem em cima da caixa",
            "Richt je camera op de afbeelding boven op de doos",
            "Наведите камеру на картинку на крышке коробки"]),
        (SelectTitle, "title above the dog grid", ["Choose your dog", "Wähle deinen Hund", "Choisis ton chien", "Elige tu perro", "Scegli il tuo cane", "Escolha seu cão", "Kies je hond", "Выберите собаку"]),
        (ViewHint, "the dog is out of view", [
            "Look around to find your dog",
            "Sieh dich um und finde deinen Hund",
            "Regarde autour de toi pour trouver ton chien",
            "Mira a tu alrededor para encontrar a tu perro",
            "Guardati intorno per trovare il tuo cane",
            "Olhe em volta para encontrar seu cão",
            "Kijk rond om je hond te vinden",
            "Осмотритесь, чтобы найти собаку"]),
        (Rescan, "button: find the box again", ["Scan again", "Neu scannen", "Rescanner", "Escanear", "Riscansiona", "Escanear", "Opnieuw", "Заново"]),
        (InteractPrompt, "asks the user to touch the dog", ["Touch your dog!", "Berühre deinen Hund!", "Touche ton chien !", "¡Toca a tu perro!", "Tocca il tuo cane!", "Toque no seu cão!", "Aai je hond!", "Погладьте собаку!"]),
        (ModePlay, "mode switch: play with the dog", ["Play", "Spielen", "Jouer", "Jugar", "Gioca", "Brincar", "Spelen", "Игра"]),
        (ModePose, "mode switch: the dog poses", ["Pose", "Posen", "Poses", "Posar", "Posa", "Posar", "Poseren", "Позы"]),
        (Dogs, "button: back to the dog grid", ["Dogs", "Hunde", "Chiens", "Perros", "Cani", "Cães", "Honden", "Собаки"]),
        (Selfie, "button: front camera", ["Selfie", "Selfie", "Selfie", "Selfi", "Selfie", "Selfie", "Selfie", "Селфи"]),
        (PoseHint, "hint shown once in pose mode", [
            "Tap your dog to strike a pose",
            "Tippe deinen Hund an für eine Pose",
            "Touche ton chien pour qu’il prenne la pose",
            "Toca a tu perro para que pose",
            "Tocca il cane per farlo mettere in posa",
            "Toque no cão para ele fazer uma pose",
            "Tik je hond aan voor een pose",
            "Коснитесь собаки, чтобы она позировала"]),
        (SelfieHint, "selfie screen", [
            "Smile! Your dog is right beside you",
            "Lächeln! Dein Hund ist direkt neben dir",
            "Souris ! Ton chien est juste à côté",
            "¡Sonríe! Tu perro está a tu lado",
            "Sorridi! Il tuo cane è accanto a te",
            "Sorria! Seu cão está ao seu lado",
            "Lach! Je hond staat naast je",
            "Улыбнитесь! Собака рядом с вами"]),
        (Back, "button: leave the selfie", ["Back", "Zurück", "Retour", "Volver", "Indietro", "Voltar", "Terug", "Назад"]),
        (CaptureHint, "under the capture button", [
            "Tap for a photo, hold for a video",
            "Tippen: Foto, halten: Video",
            "Touche : photo, maintiens : vidéo",
            "Toca: foto, mantén: vídeo",
            "Tocca: foto, tieni: video",
            "Toque: foto, segure: vídeo",
            "Tik: foto, houd vast: video",
            "Нажмите — фото, держите — видео"]),
        (Share, "button on the photo or video preview", ["Share", "Teilen", "Partager", "Compartir", "Condividi", "Compartilhar", "Delen", "Поделиться"]),
        (VideoError, "on the preview when a video will not play", [
            "This video cannot be played.",
            "Dieses Video kann nicht abgespielt werden.",
            "Impossible de lire cette vidéo.",
            "No se puede reproducir este vídeo.",
            "Impossibile riprodurre questo video.",
            "Não é possível reproduzir este vídeo.",
            "Deze video kan niet worden afgespeeld.",
            "Это видео не удаётся воспроизвести."]),
    ];

    /// <summary>One table per language, each with every row.</summary>
    public static LocalizationData[] BuildTables(IEnumerable<(string Id, string Context, string[] Texts)>? more = null)
    {
        // Extra rows follow the built-in ones and do not replace them: an id present in both is
        // added twice to each table, the built-in text first. ToList reads the caller's sequence
        // once; without it, a lazy sequence would be evaluated again for each of the eight
        // languages. Null means no extra rows.
        var rows = Rows.Concat(more ?? []).ToList();
        var tables = new LocalizationData[Languages.Length];
        // The index i picks both the language and the text column. For button.back, pass 0 adds
        // "Back" to the English table and pass 1 adds "Zurück" to the German one.
        for (int i = 0; i < Languages.Length; i++)
        {
            // Tables are created anew on each call, so a caller that changes one does not affect
            // later results. The name ends in the enum member, as in "Dog texts German".
            var table = new LocalizationData { thisLanguage = Languages[i], Name = "Dog texts " + Languages[i] };
            // A row shorter than Languages throws instead of leaving a gap: with seven texts,
            // passes 0 to 6 succeed, the Russian pass fails at texts[7], and no tables are
            // returned at all. Texts past the eighth are ignored. The translators' note is the
            // same in each table.
            foreach (var (id, context, texts) in rows)
                table.stringData.Add(new LocalizationStringData(id, texts[i], context));
            tables[i] = table;
        }
        // The tables stand in the order of Languages, so index 0 is the English one.
        return tables;
    }

    /// <summary>The English text of an id (the authored text of its element).</summary>
    public static string English(string id) => Rows.First(r => r.Id == id).Texts[0];
}
