/*
 * Pins the text form of a message: name, body and type on three lines. Missing parts are written
 * as "null", whereas an empty string stays empty, as the last row shows for the name and the type.
 */
namespace Wildborn.Game.Tests;

public class MessageTests
{
    /// <summary>
    /// An array body is shown by its type name, not by its elements, because the text comes from
    /// the body's own ToString.
    /// </summary>
    public static TheoryData<Message, string> TextForms => new()
    {
        { new Message("StartUp"), "Notification Name: StartUp\nBody:null\nType:null" },
        { new Message("SetHitMessage", "Level up!"), "Notification Name: SetHitMessage\nBody:Level up!\nType:null" },
        { new Message("SetRaycastBgState", true, "ui"), "Notification Name: SetRaycastBgState\nBody:True\nType:ui" },
        { new Message("Bar", 0.25f), "Notification Name: Bar\nBody:0.25\nType:null" },
        { new Message("SetSliderValue", new object[] { "HP", 0.5f }), "Notification Name: SetSliderValue\nBody:System.Object[]\nType:null" },
        { new Message("", null, ""), "Notification Name: \nBody:null\nType:" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void ToString_AnyBodyAndType_GivesThreeLinesWithNullForWhatIsMissing(Message message, string expected)
    {
        Assert.Equal(expected, message.ToString());
    }
}
