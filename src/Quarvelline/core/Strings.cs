/*
 * Turns one table of Russian and English text pairs into two forms: a dictionary for finding the
 * English of a Russian text, and an ordered array for walking the pairs. Reading either property
 * for the first time makes Build read the table from Rows once and fill both forms, which then
 * stay in static fields. The Russian text is itself the key, so a literal reworded in calling code
 * needs the same change here. Texts with placeholders are stored unfilled, so they have to be
 * looked up before their values are put in: "Гейт {0}/{1}" is a key, "Гейт 2/8" is not.
 */
namespace Quarvelline.Core;

/// <summary>
/// The whole English vocabulary of the interface: each Russian literal of the code (and of the map catalogue)
/// with its English text. Keys must match the literals character for character.
/// </summary>
public static class Strings
{
    /// <summary>
    /// Null means the table has not been built yet. Build sets this field and the array together
    /// and nothing here clears them, so after the first read the vocabulary is fixed for the run. A
    /// dictionary can hold a Russian text only once, so if the table repeats one, this form has
    /// fewer entries than the array.
    /// </summary>
    private static Dictionary<string, string>? english;
    /// <summary>
    /// Holds one pair per table row, at the row's own index, so a repeated Russian or English text
    /// keeps all its rows. That matters for going from English back to Russian, where one English
    /// word can stand for several Russian ones: "Low" belongs to both "Низкое" and "Низкие", which
    /// differ only in grammatical form.
    /// </summary>
    private static KeyValuePair<string, string>[]? pairs;

    /// <summary>Russian text to English text.</summary>
    public static IReadOnlyDictionary<string, string> English
    {
        // Callers get the same dictionary object at each read, so keeping a reference to it is as
        // good as asking again. A lookup needs the whole text: "Гейт", "Гейт {0}/{1}" and "Режим
        // Acro/Angle" are separate keys, and no part of a longer text is matched. A text that is
        // not in the table has no entry, so callers should use TryGetValue or be ready for the
        // indexer to throw.
        get
        {
            // Build fills the array too, so whichever property is read first pays for both, and
            // the two forms come from the same rows. The work is left until a read, so merely
            // loading this class does not build the table.
            if (english is null) Build();
            return english!;
        }
    }

    /// <summary>The pairs in their fixed order (the reverse lookup walks them in this order, a later pair winning).</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Pairs
    {
        // The order is that of the rows in the table and is part of the result. Under the rule
        // that a later pair wins, "Medium" leads back to "Средние" (shadows) and not to "Среднее"
        // (graphics preset), because the shadow row stands further down. Sorting this list, or
        // moving one of two rows with the same English text, can therefore change what a reverse
        // lookup returns without touching any wording.
        get
        {
            if (pairs is null) Build();
            return pairs!;
        }
    }

    /// <summary>
    /// Works on local variables and publishes them only at the end. Should anything throw on the
    /// way, both fields stay null and the next read starts over, so a half-filled table is never
    /// visible through the properties. A second run would produce equal contents in new objects,
    /// since the rows are constants.
    /// </summary>
    private static void Build()
    {
        // Rows creates a new array at each call, so it is called once here and the result is kept
        // for the loop. The array of tuples is not needed afterwards; the strings in it live on in
        // the two forms.
        var rows = Rows();
        var map = new Dictionary<string, string>(rows.Length, StringComparer.Ordinal);
        var list = new KeyValuePair<string, string>[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            // Assigning through the indexer lets a repeated Russian text overwrite the earlier
            // entry, where Add would throw and leave the interface without any vocabulary. The
            // last row wins here, the same direction as in the reverse lookup. A repeated key
            // raises no error, so search the table for a text before adding it.
            map[rows[i].Ru] = rows[i].En;
            // Stored by index and not filtered, so row i of the table is pair i of the list, even
            // when the dictionary has just replaced an earlier entry for the same text.
            list[i] = new KeyValuePair<string, string>(rows[i].Ru, rows[i].En);
        }
        // Both fields are set only after the loop, when their contents are complete. Each property
        // tests its own field, so both have to be assigned here: leaving one out would make its
        // property return null despite the null-forgiving operator.
        pairs = list;
        english = map;
    }

    /// <summary>
    /// To add a text, copy the Russian literal exactly, including double spaces, line breaks,
    /// dashes and quotes: "Крашей: {0}  (+{1:0} с)" has two spaces before the bracket. Keep the
    /// placeholder numbers and formats in the English text, since the same arguments fill either
    /// language; a number with no argument makes formatting throw. Words and quotes around a
    /// placeholder may differ, as in "трасса «{0}»" and "track {0}". The group a row stands in has
    /// no effect on lookup, but its position counts when another row has the same Russian or
    /// English text, because the later one wins.
    /// </summary>
    private static (string Ru, string En)[] Rows() =>
    [
        // Flight HUD action labels, main-menu item, loading text
        ("Респаун", "Respawn"),
        ("Режим Acro/Angle", "Acro/Angle mode"),
        ("Камера FPV/3-е лицо", "Camera FPV/3rd person"),
        ("Наклон камеры +", "Camera tilt +"),
        ("Наклон камеры \u2212", "Camera tilt \u2212"),
        ("Настройки / пауза", "Settings / pause"),
        ("Меню заезда", "Race menu"),
        ("Главное меню", "Main menu"),
        ("Загрузка: {0}", "Loading: {0}"),
        // Tutorial
        ("Взлёт", "Take-off"),
        ("Зависание", "Hover"),
        ("Поворот на месте", "Turn on the spot"),
        ("Полёт вперёд", "Forward flight"),
        ("Гейт", "Gate"),
        ("Режим Acro", "Acro mode"),
        ("Обратно в Angle", "Back to Angle"),
        ("Обучение пройдено", "Tutorial complete"),
        ("Плавно добавьте газ ({0}) и поднимитесь на 3 м. Высота — ALT внизу экрана.", "Gently add throttle ({0}) and climb to 3 m. Your altitude is ALT at the bottom of the screen."),
        ("Держите высоту: газ чуть вверх или вниз, пока дрон не замрёт. Продержитесь 3 секунды.", "Hold your altitude: nudge the throttle up or down until the drone stops moving. Keep it there for 3 seconds."),
        ("Поверните дрон вокруг своей оси ({0}) на полный круг.", "Turn the drone around its own axis ({0}) through a full circle."),
        ("{0} — дрон наклонится и полетит вперёд. Пролетите 30 м. Отпустите — в режиме Angle дрон выровняется сам.", "{0}: the drone tilts and flies forward. Fly 30 m. Let go and in Angle mode the drone levels itself."),
        ("Пролетите через подсвеченный гейт. Летя вперёд, добавьте газа, чтобы не терять высоту.", "Fly through the highlighted gate. While flying forward, add throttle so that you do not lose altitude."),
        ("Включите режим Acro ({0}). В нём дрон не выравнивается сам — так летают FPV-пилоты.", "Switch to Acro mode ({0}). The drone no longer levels itself: this is how FPV pilots fly."),
        ("Наклоните дрон в Acro и выровняйте его сами. Потом верните Angle ({0}).", "Tilt the drone in Acro and level it yourself. Then switch back to Angle ({0})."),
        ("Готово! Свободный полёт, заезды на время и другие карты — в меню (кнопка «Меню»).", "Done! Free flight, time trials and other maps are in the menu (the Menu button)."),
        ("курок RT", "the RT trigger"),
        ("правый стик вверх, центр — висение", "right stick up, centre = hover"),
        ("левый стик вверх, центр — висение", "left stick up, centre = hover"),
        ("правый стик вверх", "right stick up"),
        ("левый стик вверх", "left stick up"),
        ("W / S, H — газ висения", "W / S, H = hover throttle"),
        ("стик газа", "the throttle stick"),
        ("левый стик вверх, он остаётся там, где вы его отпустили", "left stick up; it stays where you let go"),
        ("стик рыскания", "the yaw stick"),
        ("левый стик влево или вправо", "left stick left or right"),
        ("Наклоните телефон вперёд, верхним краем от себя", "Tilt the phone forward, top edge away from you"),
        ("Левый стик вверх", "Left stick up"),
        ("Правый стик вверх", "Right stick up"),
        ("Стрелка вверх", "Up arrow"),
        ("Стик тангажа вперёд", "Pitch stick forward"),
        ("кнопка режима", "the mode button"),
        ("кнопка {0}", "button {0}"),
        ("клавиша M", "the M key"),
        ("кнопка «Режим» справа вверху", "the Mode button at the top right"),
        ("Обучение · шаг {0} из {1} · {2}", "Tutorial · step {0} of {1} · {2}"),
        // Graphics presets and notices
        ("Низкое", "Low"),
        ("Среднее", "Medium"),
        ("Высокое", "High"),
        ("Ультра", "Ultra"),
        ("Своё", "Custom"),
        ("Качество графики снижено до «{0}» — так игра будет плавнее", "Graphics quality lowered to {0} for smoother play"),
        ("Устройство не успевает (перегрев?) — попробуйте качество «{0}» в настройках", "The device can't keep up (overheating?). Try {0} quality in the settings"),
        // Flight HUD
        ("Заезд", "Race"),
        ("Меню", "Menu"),
        ("Калибровка", "Calibrate"),
        ("Камера", "Camera"),
        ("Режим: {0}", "Mode: {0}"),
        ("Откалибровано", "Calibrated"),
        ("Наклон", "Tilt"),
        ("Стики", "Sticks"),
        ("Геймпад", "Gamepad"),
        ("Пульт", "RC transmitter"),
        ("Клавиатура", "Keyboard"),
        ("RT — газ (½ = висение)", "RT = throttle (½ = hover)"),
        ("респаун", "respawn"),
        ("камера", "camera"),
        ("заезд", "race"),
        ("меню", "menu"),
        ("Пульт подключён: Настройки → «Настроить оси»", "RC transmitter connected: Settings → Set up axes"),
        ("W/S газ  A/D рыскание  стрелки — тангаж/крен  H висение  X стоп  R респаун  M режим  C камера  Tab заезд  Esc меню", "W/S throttle  A/D yaw  arrows: pitch/roll  H hover  X stop  R respawn  M mode  C camera  Tab race  Esc menu"),
        // Main menu
        ("Свободный полёт", "Free flight"),
        ("На время", "Time trial"),
        ("Обучение", "Tutorial"),
        ("Обучение · начните отсюда", "Tutorial · start here"),
        ("Настройки", "Settings"),
        ("Выход", "Quit"),
        ("рекорд {0}", "record {0}"),
        ("рекорда нет", "no record"),
        ("«{0}» · {1} гейтов · {2}", "{0} · {1} gates · {2}"),
        ("‹ Назад", "‹ Back"),
        ("Нет карт", "No maps"),
        ("Трасс нет — только свободный полёт", "No tracks: free flight only"),
        ("Карта: ‹ {0} ›", "Map: ‹ {0} ›"),
        ("Карта: {0}", "Map: {0}"),
        ("FPV-симулятор дрона", "FPV drone simulator"),
        ("трасса «{0}»", "track {0}"),
        ("свободный полёт", "free flight"),
        // Pause menu
        ("Продолжить", "Resume"),
        ("Начать заезд заново", "Restart the run"),
        ("Пропустить шаг", "Skip step"),
        ("Закончить обучение", "End the tutorial"),
        ("Режим", "Mode"),
        ("На время: «{0}» · {1} гейтов · {2}", "Time trial: {0} · {1} gates · {2}"),
        ("Карта", "Map"),
        ("{0} · сейчас здесь", "{0} · you are here"),
        ("Пауза", "Pause"),
        // Race HUD
        ("Старт!", "Start!"),
        ("Краш: +{0:0} с", "Crash: +{0:0} s"),
        ("Вперёд!", "Go!"),
        ("Новый рекорд!", "New record!"),
        ("Финиш", "Finish"),
        ("Прошлый рекорд {0}  ({1})", "Previous record {0}  ({1})"),
        ("Крашей: {0}  (+{1:0} с)", "Crashes: {0}  (+{1:0} s)"),
        ("Гейт {0}/{1}", "Gate {0}/{1}"),
        ("Рекорд {0}", "Record {0}"),
        ("Рекорда пока нет", "No record yet"),
        ("Добавьте газ, чтобы продолжить", "Add throttle to continue"),
        ("Пролетите первый гейт — запустится таймер", "Fly through the first gate to start the timer"),
        ("{0:0} м", "{0:0} m"),
        ("Ещё раз", "Try again"),
        // Race menu
        ("Трассы", "Tracks"),
        ("у трассы «{0}»", "at track {0}"),
        ("Закрыть", "Close"),
        ("Свободный полёт · старт {0}", "Free flight · start {0}"),
        ("‹  Сменить точку старта  ›", "‹  Change start point  ›"),
        ("На этой карте нет трасс", "This map has no tracks"),
        ("Во время заезда: респаун — начать заново, краш — возврат к последнему гейту и +3 с", "During a run: respawn starts over, a crash takes you back to the last gate and adds 3 s"),
        // Settings screen, button rebinding, axis-setup wizard
        ("оси настроены", "axes set up"),
        ("оси не настроены", "axes not set up"),
        ("не подключено", "not connected"),
        ("Готово", "Done"),
        ("B / Start — закрыть", "B / Start: close"),
        ("Язык / Language", "Language / Язык"),
        ("Как в системе", "System default"),
        ("Русский", "Русский"),
        ("Графика", "Graphics"),
        ("Качество", "Quality"),
        ("Разрешение рендера", "Render resolution"),
        ("Лимит FPS", "FPS limit"),
        ("Тени", "Shadows"),
        ("Выкл", "Off"),
        ("Низкие", "Low"),
        ("Средние", "Medium"),
        ("Высокие", "High"),
        ("Сглаживание", "Anti-aliasing"),
        ("Дальность прорисовки", "Draw distance"),
        ("0 м", "0 m"),
        ("Детализация (LOD)", "Level of detail (LOD)"),
        ("Кусты и клумбы", "Bushes and flower beds"),
        ("Текстуры поверхностей", "Surface textures"),
        ("Пост-эффекты (свечение, цвет)", "Post effects (glow, colour)"),
        ("Размытие в движении", "Motion blur"),
        ("Эффект аналоговой FPV-камеры", "Analogue FPV camera effect"),
        ("Адаптивное разрешение", "Adaptive resolution"),
        ("Показывать FPS", "Show FPS"),
        ("Отладочная информация", "Debug information"),
        ("Устройство", "Device"),
        ("{0} · {1:0.0} ГБ · {2} ядер · {3:0} Гц", "{0} · {1:0.0} GB · {2} cores · {3:0} Hz"),
        ("Определить автоматически", "Detect automatically"),
        ("Полёт", "Flight"),
        ("Режим полёта", "Flight mode"),
        ("Angle (стабилизация)", "Angle (self-levelling)"),
        ("Acro: скорость у центра, °/с", "Acro: centre rate, °/s"),
        ("Acro: максимум, °/с", "Acro: maximum rate, °/s"),
        ("Рыскание: скорость у центра, °/с", "Yaw: centre rate, °/s"),
        ("Рыскание: максимум, °/с", "Yaw: maximum rate, °/s"),
        ("Рыскание: expo", "Yaw: expo"),
        ("Наклон FPV-камеры", "FPV camera tilt"),
        ("Угол обзора (FOV)", "Field of view (FOV)"),
        ("OSD: авиагоризонт", "OSD: artificial horizon"),
        ("OSD: перекрестие", "OSD: crosshair"),
        ("Помехи видео при ударе", "Video noise on impact"),
        ("Звук", "Sound"),
        ("Общая громкость", "Master volume"),
        ("Моторы и ветер", "Motors and wind"),
        ("Эффекты и меню", "Effects and menus"),
        ("Окружение", "Ambience"),
        ("Наклон телефона", "Phone tilt"),
        ("Наклон для полного отклонения", "Tilt for full deflection"),
        ("Мёртвая зона", "Dead zone"),
        ("Инверсия тангажа", "Invert pitch"),
        ("Инверсия крена", "Invert roll"),
        ("Раскладка стиков", "Stick layout"),
        ("Газ", "Throttle"),
        ("Стик, центр = висение", "Stick, centre = hover"),
        ("Стик, низ = 0%", "Stick, bottom = 0%"),
        ("Курок RT, ½ = висение", "RT trigger, ½ = hover"),
        ("Мёртвая зона стиков", "Stick dead zone"),
        ("Expo стиков", "Stick expo"),
        ("Вибрация при краше", "Rumble on crash"),
        ("Кнопки (нажмите, затем кнопку на геймпаде или пульте)", "Buttons (press, then a button on the gamepad or transmitter)"),
        ("Сбросить кнопки", "Reset buttons"),
        ("Пульт / джойстик (USB, Bluetooth)", "RC transmitter / joystick (USB, Bluetooth)"),
        ("Настроить оси", "Set up axes"),
        ("Инверсия газа", "Invert throttle"),
        ("Инверсия рыскания", "Invert yaw"),
        ("Нажмите кнопку…", "Press a button…"),
        ("Отмена", "Cancel"),
        ("Далее", "Next"),
        ("Настройка осей: {0}", "Axis setup: {0}"),
        ("Шаг 1 из 6. Отпустите стики в центр, газ опустите до минимума.\nЗатем нажмите «Далее».", "Step 1 of 6. Let the sticks return to centre and put the throttle at minimum.\nThen press Next."),
        ("Шаг 2 из 6. Поднимите ГАЗ до максимума.", "Step 2 of 6. Raise the THROTTLE to maximum."),
        ("Шаг 3 из 6. Отклоните РЫСКАНИЕ вправо и отпустите.", "Step 3 of 6. Push YAW to the right and let go."),
        ("Шаг 4 из 6. Отклоните ТАНГАЖ вперёд (от себя) и отпустите.", "Step 4 of 6. Push PITCH forward (away from you) and let go."),
        ("Шаг 5 из 6. Отклоните КРЕН вправо и отпустите.", "Step 5 of 6. Push ROLL to the right and let go."),
        ("Шаг 6 из 6. Покрутите оба стика по кругу до упора и проведите газ от минимума до максимума.\nЗатем нажмите «Готово».", "Step 6 of 6. Circle both sticks to their limits and move the throttle from minimum to maximum.\nThen press Done."),
        ("У устройства меньше четырёх осей — управлять дроном с него не получится.", "The device has fewer than four axes, so it cannot fly the drone."),
        // Map catalogue: map titles each followed by its description, and track titles
        ("Городской парк", "City Park"),
        ("Аллеи с фонарями, фонтан на площади, пруд с арочным мостом, холм с беседкой и город вокруг.", "Lamp-lit alleys, a fountain on the square, a pond with an arched bridge, a hill with a gazebo and the city all around."),
        ("Лесное озеро", "Forest Lake"),
        ("Озеро в лесной чаше: маяк на острове, пирс, пожарная вышка на поляне и горы вокруг. Деревья стоят плотно.", "A lake in a forest bowl: a lighthouse on the island, a pier, a fire lookout tower in a clearing and mountains all around. The trees stand close together."),
        ("Промзона", "Industrial Zone"),
        ("Скейт-парк с чашей и рампами, сквозные ангары, контейнерный двор под козловым краном, эстакада труб и дымовая труба.", "A skate park with a bowl and ramps, drive-through hangars, a container yard under a gantry crane, a pipe bridge and a chimney."),
        ("Полигон", "Training Ground"),
        ("Тренировочное поле: кольцо гейтов, слалом и здания по краям — для отработки управления.", "A training field with a ring of gates, a slalom and buildings around the edges, for practising control."),
        ("Аллеи", "Alleys"),
        ("Озеро и холм", "Lake and Hill"),
        ("Вокруг озера", "Around the Lake"),
        ("Лесная тропа", "Forest Trail"),
        ("Скейт-парк", "Skate Park"),
        ("Склады", "Warehouses"),
        ("Пляж", "Beach"),
        ("Песчаная бухта между скалистыми мысами: длинный пирс на сваях, каменная арка в море, зонтики, вышки спасателей, дюны и набережная с городком.", "A sandy bay between rocky headlands: a long pier on piles, a stone arch in the sea, parasols, lifeguard towers, dunes and a seafront with a small town."),
        ("Под пирсом", "Under the Pier"),
        ("Каменная арка", "Stone Arch"),
        ("Ферма", "Farm"),
        ("Холмы с полями: красный амбар со сквозными воротами, силосные башни, водонапорная башня, мельница на холме, теплица-тоннель, поливальная ферма над кукурузой, ручей с мостиком и пруд.", "Hills with fields: a red barn with doors at both ends, grain silos, a water tower, a windmill on the hill, a polytunnel, an irrigation boom over the maize, a stream with a footbridge and a pond."),
        ("Через амбар", "Through the Barn"),
        ("Поля и мельница", "Fields and Windmill"),
    ];
}
