// The engine reads the keyboard itself, as a desktop engine does, from the
// display the client's window is on; where there is no display no key is held.
#pragma once

namespace standin {
namespace keyboard {

// Whether the back-quote key is held on the display's keyboard right now.
bool backQuoteHeld();

}  // namespace keyboard
}  // namespace standin
