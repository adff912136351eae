using System.ComponentModel;
using System.Linq.Expressions;
using System.Runtime.CompilerServices;

namespace Vantora.GameLib;

/// <summary>
/// Base of every observable model object: tells its subscribers the name of each public property that takes a new
/// value ("Height", "Score", "IsCurrent"...). Main thread only.
/// </summary>
public abstract class Model : INotifyPropertyChanged
{
    private PropertyChangedEventHandler? _propertyChanged;

    /// <summary>Raised after a property took a new value; the argument carries the property's declared name.</summary>
    public virtual event PropertyChangedEventHandler? PropertyChanged
    {
        add => _propertyChanged += value;
        remove => _propertyChanged -= value;
    }

    /// <summary>Drops every subscriber of <see cref="PropertyChanged"/>.</summary>
    public virtual void ClearEvents() => _propertyChanged = null;

    /// <summary>Raises <see cref="PropertyChanged"/> for the named property.</summary>
    protected virtual void OnPropertyChanged(string property) => OnPropertyChanged(new PropertyChangedEventArgs(property));

    /// <summary>Raises <see cref="PropertyChanged"/> with a ready argument.</summary>
    protected void OnPropertyChanged(PropertyChangedEventArgs args) => _propertyChanged?.Invoke(this, args);

    /// <summary>
    /// Stores <paramref name="value"/> and notifies <paramref name="property"/> when it differs from the stored one
    /// (the type's own equality); returns whether it changed.
    /// </summary>
    protected bool SetField<T>(ref T field, T value, [CallerMemberName] string property = "")
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        OnPropertyChanged(property);
        return true;
    }

    /// <summary>The name of the property a selector such as <c>() =&gt; Height</c> designates.</summary>
    public static string GetPropertyName<T>(Expression<Func<T>> selectorExpression)
    {
        ArgumentNullException.ThrowIfNull(selectorExpression);
        if (selectorExpression.Body is not MemberExpression body)
            throw new ArgumentException("The body must be a member expression", nameof(selectorExpression));
        return body.Member.Name;
    }
}
