// A log that the tests read back, kept to its newest entries: a long run (frames
// of input, touches, registrations) must not grow it without end. The oldest
// entry goes first and is counted, so a reader can tell it is seeing a tail.
// Slots are reused in place, so a full log adds entries without allocating once
// its slots have grown to the size of what is written into them. Each slot keeps
// the room of the largest entry it ever held, so this suits small entries; the
// sent log, whose entries run to kilobytes, keeps its bytes in a ring of its own.
#pragma once
#include <cstddef>
#include <string>
#include <vector>

namespace standin {

template <class Entry> class BoundedLog {
public:
    explicit BoundedLog(std::size_t capacity) : _slots(capacity) {}

    // The slot of a new entry, the newest; it still holds what an older entry left there.
    Entry& add() {
        if (_count == _slots.size()) {
            _first = (_first + 1) % _slots.size();
            ++_dropped;
        } else {
            ++_count;
        }
        return _slots[(_first + _count - 1) % _slots.size()];
    }

    // Oldest first.
    template <class Visit> void forEach(Visit visit) const {
        for (std::size_t i = 0; i < _count; ++i) visit(_slots[(_first + i) % _slots.size()]);
    }

    // The oldest entry; only while the log holds one.
    Entry& oldest() { return _slots[_first]; }

    // Drops the oldest entry (counted like one pushed out by a new entry); only while the log holds one.
    void dropOldest() {
        _first = (_first + 1) % _slots.size();
        --_count;
        ++_dropped;
    }

    std::size_t size() const { return _count; }
    long long dropped() const { return _dropped; }  // since the last clear

    void clear() {
        _first = 0;
        _count = 0;
        _dropped = 0;
    }

private:
    std::vector<Entry> _slots;
    std::size_t _first = 0;
    std::size_t _count = 0;
    long long _dropped = 0;
};

// A log of texts as one text, oldest first.
inline std::string joined(const BoundedLog<std::string>& log, char separator) {
    std::string text;
    log.forEach([&text, separator](const std::string& entry) {
        if (!text.empty()) text += separator;
        text += entry;
    });
    return text;
}

}  // namespace standin
