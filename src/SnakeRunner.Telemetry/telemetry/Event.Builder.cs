/*
 * Gathers an event's fields into three insertion-ordered maps, one per value kind, which Build
 * copies into a new Event. The constructor puts the two leading text fields; the Put overloads add
 * the rest and return the builder for chaining. Every name passes through AddKey, whose list spans
 * the three maps.
 */
namespace KPL.GameEventProto;

public sealed partial class Event
{
    /// <summary>Collects the fields of one event; a field name may be put only once, whatever its kind.</summary>
    public sealed class Builder
    {
        private readonly List<string> _keys = new();
        private readonly OrderedDictionary<string, string> _stringFields = new();
        private readonly OrderedDictionary<string, bool> _booleanFields = new();
        private readonly OrderedDictionary<string, long> _longFields = new();

        public Builder(string eventType, string eventValue)
        {
            if (eventType is null || eventValue is null)
                throw NullArgument();
            // These two go in first and in this order, because Event.FromStored rejects text
            // fields that begin otherwise.
            Put("event_type", eventType);
            Put("value", eventValue);
        }

        public Builder Put(string fieldName, string fieldValue)
        {
            if (fieldName is null || fieldValue is null)
                throw NullArgument();
            // Runs before the map is touched, so a duplicate name throws and leaves the builder
            // unchanged.
            AddKey(fieldName);
            _stringFields.Add(fieldName, fieldValue);
            return this;
        }

        public Builder Put(string fieldName, bool fieldValue)
        {
            if (fieldName is null)
                throw NullArgument();
            AddKey(fieldName);
            _booleanFields.Add(fieldName, fieldValue);
            return this;
        }

        public Builder Put(string fieldName, long fieldValue)
        {
            if (fieldName is null)
                throw NullArgument();
            AddKey(fieldName);
            _longFields.Add(fieldName, fieldValue);
            return this;
        }

        /// <summary>A new event holding copies of the fields; the builder stays as it is.</summary>
        public Event Build() => new(new(_stringFields), new(_booleanFields), new(_longFields));

        private void AddKey(string fieldName)
        {
            // Catches reuse across kinds, which no single map would notice: Put("value", 5L)
            // throws, as the constructor already took "value" for text.
            if (_keys.Contains(fieldName))
                throw new ArgumentException("Key already put: " + fieldName);
            _keys.Add(fieldName);
        }

        private static ArgumentNullException NullArgument() => new(null, "Should not be null");
    }
}
