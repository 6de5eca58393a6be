namespace Wildborn.Game;

/// <summary>The message made for every send; the bus does not keep it after dispatch.</summary>
public class Message : IMessage
{
    private readonly string m_name;
    private string? m_type;
    private object? m_body;

    public Message(string name)
        : this(name, null, null)
    {
    }

    public Message(string name, object? body)
        : this(name, body, null)
    {
    }

    public Message(string name, object? body, string? type)
    {
        m_name = name;
        m_body = body;
        m_type = type;
    }

    /// <summary>Three lines for debug output: name, body (or "null"), type (or "null").</summary>
    public override string ToString()
    {
        object? body = Body;
        string? type = Type;
        return "Notification Name: " + Name
            + "\nBody:" + (body is null ? "null" : body.ToString())
            + "\nType:" + (type ?? "null");
    }

    public virtual string Name => m_name;

    public virtual object? Body
    {
        get => m_body;
        set => m_body = value;
    }

    public virtual string? Type
    {
        get => m_type;
        set => m_type = value;
    }
}
