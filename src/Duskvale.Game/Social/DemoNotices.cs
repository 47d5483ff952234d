/*
 * Queues five sample notices in the current language; the notice area calls it from Start when the
 * demo option is set, then shows them one at a time in posting order.
 */
using Duskvale.Game.Content;

namespace Duskvale.Game.Social;

/// <summary>One notice of each kind, for looking at the notice area during development ("--demo-notices").</summary>
public static class DemoNotices
{
    /// <summary>
    /// Columns follow the language index: [0] Russian, [1] English.
    /// </summary>
    private static readonly string[][] Texts =
    [
        ["Недостаточно серебра.", "Not enough silver."],
        ["Вы получили предмет: Железный меч городской стражи", "You received an item: Iron sword of the city guard"],
        ["Железная руда", "Iron ore"],
        ["Квест выполнен: Прибытие", "Quest completed: Arrival"],
        ["Сервер будет перезапущен через 3 секунды", "The server will be restarted in 3 seconds"],
    ];

    public static void Post(MessageNotification area)
    {
        ArgumentNullException.ThrowIfNull(area);
        var l = Extension.Language == 0 ? 0 : 1;
        area.AddNewMessage(Texts[0][l], MessageNotification.TypeMessage.original, 1, "#FFFFFF");
        // At 50 characters in both languages this passes LargeTextThreshold (30), so it takes the
        // large box.
        area.AddNewMessage(Texts[1][l], MessageNotification.TypeMessage.original, 1, "#FFFFFF");
        // A count above 1 is appended to the text, here as x3.
        area.AddNewMessage(Texts[2][l], MessageNotification.TypeMessage.original, 3, "#FFFFFF");
        area.AddNewMessage(Texts[3][l], MessageNotification.TypeMessage.quest, 0, "yellow");
        area.AddNewMessage(Texts[4][l], MessageNotification.TypeMessage.line, 1, "green");
    }
}
