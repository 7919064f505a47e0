/*
 * Walks two messages of one type side by side through protobuf reflection and writes a SyncRecord
 * where they differ. DiffMessage recurses into child messages and hands maps to DiffMap, while a
 * Change gathers the remaining fields of one message. Each step down builds a longer copy of the
 * path, so records of siblings do not disturb each other. A record lists in ClearTag the fields to
 * empty and in SyncTag the fields that MergeBytes sets.
 */
using System.Collections;
using Google.Protobuf.Reflection;
using Gprotosync;

namespace Kelm.LocalServer;

/// <summary>
/// Turns the difference between two records into path patches. Each change is addressed at the message that holds
/// it, and maps are cleared in records of their own, because only then do the client's watchers hear of it.
/// </summary>
public static class PatchWriter
{
    public static SyncInfo Diff(IMessage before, IMessage after)
    {
        var patch = new SyncInfo();
        DiffMessage(before, after, new SyncPath(), patch);
        return patch;
    }

    private static void DiffMessage(IMessage before, IMessage after, SyncPath path, SyncInfo patch)
    {
        var own = new Change(after.Descriptor, path);
        foreach (var field in after.Descriptor.Fields.InFieldNumberOrder())
        {
            var (old, current) = (field.Accessor.GetValue(before), field.Accessor.GetValue(after));
            // Protobuf messages, lists and maps compare by content, so an unchanged subtree is
            // skipped whole.
            if (Equals(old, current))
            {
                continue;
            }

            if (field.IsMap)
            {
                DiffMap(field, (IDictionary)old, (IDictionary)current, path, patch);
            }
            else if (current is IMessage child)
            {
                DiffChild((IMessage?)old, child, Extend(path, field), patch);
            }
            else
            {
                // A message that is gone also ends up here: current is null then, and Replace
                // turns it into a cleared tag.
                own.Replace(field, current);
            }
        }
        // Added after the loop, so the records of children and maps precede that of the message
        // holding them.
        own.AddTo(patch);
    }

    private static void DiffChild(IMessage? before, IMessage after, SyncPath path, SyncInfo patch)
    {
        // Walking a path creates what is missing on it, which is all that an empty new message needs.
        if (before is null && after.CalculateSize() == 0)
        {
            patch.SyncRecord.Add(new SyncRecord { SyncPath = path });
        }
        else
        {
            // A missing old message is compared as an empty one, so just the fields that differ
            // from their defaults are sent.
            DiffMessage(before ?? after.Descriptor.CreateEmpty(), after, path, patch);
        }
    }

    private static void DiffMap(
        FieldDescriptor field,
        IDictionary before,
        IDictionary after,
        SyncPath path,
        SyncInfo patch
    )
    {
        // One lost key changes how the whole map is sent. From {1: A, 2: B} to {2: B, 3: C}, key 1
        // is lost: the new message under 3 gets no record of its own, and Replace clears the field
        // and sends 2 and 3 together. Without a loss, 3 alone would be sent.
        var losesKeys = before.Keys.Cast<object>().Any(key => !after.Contains(key));
        var change = new Change(field.ContainingType, path);
        foreach (DictionaryEntry entry in after)
        {
            var old = before.Contains(entry.Key) ? before[entry.Key] : null;
            if (Equals(old, entry.Value))
            {
                continue;
            }

            if (entry.Value is not IMessage value)
            {
                change.SetEntry(field, entry);
            }
            else if (old is IMessage oldValue)
            {
                DiffMessage(oldValue, value, Extend(path, field, entry.Key), patch);
            }
            else if (!losesKeys)
            {
                patch.SyncRecord.Add(CreateEntry(Extend(path, field, entry.Key), value));
            }
        }

        // An entry can only be removed by sending all the others.
        if (losesKeys)
        {
            change.Replace(field, after);
        }

        change.AddTo(patch);
    }

    private static SyncRecord CreateEntry(SyncPath path, IMessage value) =>
        new()
        {
            SyncPath = path,
            MergeBytes = value.ToByteString(),
            SyncTag = { SetFields(value) },
        };

    /// <summary>
    /// Compares with an empty message, so a field at its default is left out; Replace reports such
    /// a field through the cleared tags instead.
    /// </summary>
    private static IEnumerable<int> SetFields(IMessage message)
    {
        var empty = message.Descriptor.CreateEmpty();
        return message
            .Descriptor.Fields.InFieldNumberOrder()
            .Where(field => !Equals(field.Accessor.GetValue(message), field.Accessor.GetValue(empty)))
            .Select(field => field.FieldNumber);
    }

    /// <summary>
    /// Integer keys travel as ulong. An unsigned key is taken as it is, because Convert.ToInt64
    /// throws on values above the signed range; a null key marks a plain field step.
    /// </summary>
    private static SyncPath Extend(SyncPath path, FieldDescriptor field, object? key = null)
    {
        var step = new SyncPos
        {
            Tag = field.FieldNumber,
            WithMapIntegerKey = key is not (null or string),
            MapIntegerKey = key switch
            {
                null or string => 0,
                ulong unsigned => unsigned,
                _ => (ulong)Convert.ToInt64(key),
            },
            WithMapStringKey = key is string,
            MapStringKey = key as string ?? "",
        };
        return new SyncPath { SyncPos = { path.SyncPos, step } };
    }

    /// <summary>Collects one patch record.</summary>
    private sealed class Change(MessageDescriptor type, SyncPath path)
    {
        private readonly IMessage mValues = type.CreateEmpty();
        private readonly List<int> mCleared = [];

        public void SetEntry(FieldDescriptor field, DictionaryEntry entry) =>
            ((IDictionary)field.Accessor.GetValue(mValues))[entry.Key] = entry.Value;

        public void Replace(FieldDescriptor field, object? value)
        {
            // A merge appends to lists and maps, and cannot carry a default value.
            var empty = field.Accessor.GetValue(mValues);
            // A number going from 5 to 7 is just set, and one going from 5 to 0 is just cleared. A
            // list going from [1, 2] to [1] is cleared and set, or the merge would append to the
            // old items.
            if (field.IsRepeated || Equals(value, empty))
            {
                mCleared.Add(field.FieldNumber);
            }

            if (value is IDictionary map)
            {
                foreach (DictionaryEntry entry in map)
                {
                    SetEntry(field, entry);
                }
            }
            else if (value is IList list)
            {
                foreach (var item in list)
                {
                    ((IList)empty).Add(item);
                }
            }
            else
            {
                field.Accessor.SetValue(mValues, value);
            }
        }

        public void AddTo(SyncInfo patch)
        {
            var record = CreateEntry(path, mValues);
            record.ClearTag.Add(mCleared);
            // A message whose differences all lie in its children or maps has nothing of its own
            // to send.
            if (record.SyncTag.Count + record.ClearTag.Count > 0)
            {
                patch.SyncRecord.Add(record);
            }
        }
    }
}
