// How every test-control entry hands text back: as much as fits (always
// NUL-terminated), answering the full length so a caller can retry larger.
#pragma once
#include <cstring>
#include <string>

namespace standin {

inline int copyText(const std::string& text, char* buffer, int capacity) {
    if (buffer != nullptr && capacity > 0) {
        const std::size_t room = static_cast<std::size_t>(capacity) - 1;
        const std::size_t copied = text.size() < room ? text.size() : room;
        std::memcpy(buffer, text.data(), copied);
        buffer[copied] = '\0';
    }
    return static_cast<int>(text.size());
}

}  // namespace standin
